namespace morvel.net;

/// <summary>A connection whose message table, keys and connect alarm the endpoint switches.</summary>
public interface StateTransport : Transport
{
    /// <summary>Replaces the output chain: compression when <paramref name="compress"/>, a cipher when a key is given.</summary>
    void setOutputSecurityCodec(byte[]? key, bool compress);

    /// <summary>Replaces the input chain; bytes of a frame that has not fully arrived are dropped.</summary>
    void setInputSecurityCodec(byte[]? key, bool compress);

    /// <summary>Replaces the message table for bytes decoded and messages checked from now on.</summary>
    void setState(State state);

    /// <summary>Re-arms the connect alarm; 0 or less disarms it.</summary>
    void resetAlarm(long milliseconds);
}
