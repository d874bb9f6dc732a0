using morvel.util;

namespace morvel.net;

/// <summary>A manager that runs actions on its connection's executor.</summary>
public interface SupportDispatch
{
    /// <summary>Hands the action to the connection's executor without waiting for it.</summary>
    void dispatch(Action r);

    /// <summary>The dispatcher <see cref="dispatch"/> hands actions to, when the manager has one of its own.</summary>
    /// <remarks>Lets a connection hand its messages over through one reused action instead of one per message.</remarks>
    Dispatcher? getDispatcher() => null;
}
