using System.Net.Sockets;

namespace morvel.peer;

/// <summary>What the server keeps of every connection it accepted, whatever protocol it speaks.</summary>
internal interface PeerConnection
{
    bool isClosed { get; }

    /// <summary>Starts reading the connection; called once, right after the accept.</summary>
    void start();

    /// <summary>Ends the connection without a word; the client reads its end.</summary>
    static void hangUp(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Reset by the client already.
        }
        socket.Dispose();
    }
}
