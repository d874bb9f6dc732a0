namespace morvel.endpoint;

/// <summary>A view of which the server opens any number of instances, told apart by an instance index.</summary>
public abstract class TemporaryView : View
{
    private volatile int _instanceindex;

    public int getInstanceIndex() => _instanceindex;

    internal void setInstanceIndex(int index) => _instanceindex = index;
}
