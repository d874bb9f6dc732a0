using morvel.endpoint;

namespace Quellar.Views;

/// <summary>The sample game's view package: provider 200 with the player view.</summary>
public sealed class QuellarViews : View.StaticManager
{
    public const int PROVIDER_ID = 200;

    private readonly int pvid;

    public QuellarViews(int pvid = PROVIDER_ID)
    {
        this.pvid = pvid;
    }

    public int getProviderId() => pvid;

    public IDictionary<short, Type> getClasses() => new Dictionary<short, Type> { [Player.CLASS_INDEX] = typeof(Player) };
}
