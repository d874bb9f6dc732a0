namespace morvel.endpoint;

/// <summary>Sends the scripts' texts to the server.</summary>
public interface ScriptSender
{
    /// <summary>None when the text was handed to the transport, else the failure; never throws.</summary>
    Exception? send(string s);
}
