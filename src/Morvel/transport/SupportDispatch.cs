namespace morvel.net;

/// <summary>A manager that runs actions on its connection's executor.</summary>
public interface SupportDispatch
{
    /// <summary>Hands the action to the connection's executor without waiting for it.</summary>
    void dispatch(Action r);
}
