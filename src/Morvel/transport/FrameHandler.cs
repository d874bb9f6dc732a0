using morvel.codec;

namespace morvel.net;

/// <summary>What <see cref="FrameDecoder"/> does with each frame it finds in a stream.</summary>
/// <remarks>Implemented by a struct, the loop calls it without boxing or allocating.</remarks>
public interface FrameHandler
{
    /// <summary>
    /// A frame's header is whole; its payload may still be arriving, and then the header is given again with the
    /// next bytes. Throws to refuse the frame.
    /// </summary>
    void header(int type, int size);

    /// <summary>
    /// The whole payload is there, at the read position of <paramref name="os"/>; reads exactly
    /// <paramref name="size"/> bytes. False stops the loop after this frame, leaving the rest unread.
    /// </summary>
    bool frame(int type, int size, OctetsStream os);
}
