/*
 * Pairs the provider id given by its creator with a fixed table of view types keyed by class
 * index.
 */
namespace morvel.endpoint.oskryviews;

/// <summary>The authentication service's view classes: 0 the <see cref="Service"/>, 1 the <see cref="ServiceResult"/>.</summary>
public sealed class ViewManager : View.StaticManager
{
    private readonly int pvid;
    private readonly Dictionary<short, Type> classes = new() { [0] = typeof(Service), [1] = typeof(ServiceResult) };

    private ViewManager(int pvid)
    {
        this.pvid = pvid;
    }

    public static ViewManager createInstance(int pvid) => new(pvid);

    public int getProviderId() => pvid;

    /// <summary>
    /// Returns the manager's own dictionary, not a copy, so a caller's change stays.
    /// </summary>
    public IDictionary<short, Type> getClasses() => classes;
}
