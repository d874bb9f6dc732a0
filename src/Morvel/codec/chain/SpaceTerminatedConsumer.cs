namespace morvel.codec;

/// <summary>
/// A consumer that needs one trailing space after the last character, so that a token
/// ending the input (a number, for the JSON decoder) completes.
/// </summary>
internal interface SpaceTerminatedConsumer : CharConsumer
{
}
