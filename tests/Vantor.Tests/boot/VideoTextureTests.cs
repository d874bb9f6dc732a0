/*
 * Checks that VideoTexture sets up a looping player, a render texture and an image that share one
 * texture, and that playing the clip logs a single warning.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.boot;

public sealed class VideoTextureTests : VantorEngineTestBase
{
    [Fact]
    public void The_looping_clip_gets_its_texture_and_image_and_warns_once_that_nothing_plays()
    {
        var go = new GameObject("video", typeof(RectTransform));
        var video = go.AddComponent<VideoTexture>();
        Frames(3);
        Assert.NotNull(video.player);
        Assert.Equal((VantorLib.VideoTexture.ClipPath, true, false), (video.player!.url, video.player.isLooping, video.player.playOnAwake));
        Assert.Equal((600, 400, 0), (video.videoRT!.width, video.videoRT.height, video.videoRT.depth));
        Assert.Same(video.videoRT, video.player.targetTexture);
        Assert.Same(video.videoRT, video.img!.texture);
        Assert.Equal(new System.Numerics.Vector2(600, 400), video.img.rectTransform.sizeDelta);
        // Assert.Single rejects a second matching warning as well as none, so a warning from an
        // earlier play by the component would also fail.
        video.player.Play();
        Assert.Single(Logs, l => l.Type == LogType.Warning && l.Message.Contains("Assets/StreamingAssets/ed_1024_512kb.mp4"));
        EngineObject.Destroy(go);
        Host.RunFrame();
    }
}
