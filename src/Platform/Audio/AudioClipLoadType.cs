/*
 * Decoding choice of a clip; AudioSource.Play tests only for Streaming.
 */
namespace Platform;

public enum AudioClipLoadType
{
    DecompressOnLoad = 0,
    CompressedInMemory = 1,
    Streaming = 2,
}
