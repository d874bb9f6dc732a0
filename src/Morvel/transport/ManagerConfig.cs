using morvel.util;

namespace morvel.net;

/// <summary>What a manager and its connections are built with.</summary>
public interface ManagerConfig : Config
{
    string getName();

    /// <summary>The socket's receive buffer size.</summary>
    int getInputBufferSize();

    /// <summary>The socket's send buffer size, and the bytes a connection may have in flight when checked.</summary>
    int getOutputBufferSize();

    bool isCheckOutputBuffer();

    byte[]? getOutputSecurityBytes();

    byte[]? getInputSecurityBytes();

    bool isOutputCompress();

    bool isInputCompress();

    /// <summary>The first message table of every connection.</summary>
    State getDefaultState();

    /// <summary>Where listener calls and received messages run; asked once per manager.</summary>
    Dispatcher getDispatcher();
}
