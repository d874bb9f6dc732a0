namespace morvel.codec;

/// <summary>Receives each complete top-level value of a <see cref="JSONDecoder"/>, on the feeding thread.</summary>
public delegate void JSONConsumer(JSON json);
