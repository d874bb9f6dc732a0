namespace morvel.endpoint;

/// <summary>A view the server keeps and pushes to the client.</summary>
public abstract class View
{
    /// <summary>The view class's index within its provider.</summary>
    public abstract short getClassIndex();

    /// <summary>A generated view package: its provider and its view classes by class index.</summary>
    public interface StaticManager
    {
        int getProviderId();

        IDictionary<short, Type> getClasses();
    }
}
