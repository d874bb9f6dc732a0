namespace morvel.endpoint;

public abstract partial class View
{
    /// <summary>A generated view package: its provider and its view classes by class index.</summary>
    /// <remarks>A class is made through its constructor taking the view context.</remarks>
    public interface StaticManager
    {
        int getProviderId();

        IDictionary<short, Type> getClasses();
    }
}
