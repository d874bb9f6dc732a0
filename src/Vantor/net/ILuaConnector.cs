namespace VantorLib.Net;

/// <summary>One session to the game server as the scripts see it.</summary>
public interface ILuaConnector
{
    /// <summary>Starts a session on a new thread; every outcome reaches the adapter on the main thread.</summary>
    void open();

    /// <summary>Ends the session once it has reported its initialisation; before that it does nothing.</summary>
    void close();

    /// <summary>Sends a text to the session's script provider; dropped, with a warning, before login or after the end.</summary>
    void send(string data);
}
