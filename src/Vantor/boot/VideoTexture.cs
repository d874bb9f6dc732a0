/*
 * Start chains clip to screen through one shared texture, which the player draws into and the raw
 * image shows; OnDestroy releases it.
 */
using Platform;
using Platform.UI;

namespace VantorLib;

/// <summary>Loops the opening clip into a 600 × 400 texture shown by a raw image on its object.</summary>
public class VideoTexture : MonoBehaviour
{
    public const string ClipPath = "Assets/StreamingAssets/ed_1024_512kb.mp4";

    public VideoPlayer? player;

    public RenderTexture? videoRT;

    public RawImage? img;

    protected override System.Collections.IEnumerator? Start()
    {
        player = gameObject.AddComponent<VideoPlayer>();
        player.playOnAwake = false;
        player.renderMode = VideoRenderMode.RenderTexture;
        videoRT = new RenderTexture(600, 400, 0);
        player.targetTexture = videoRT;
        img = gameObject.AddComponent<RawImage>();
        img.texture = videoRT;
        // Takes its size from the texture, so it must follow the assignment above.
        img.SetNativeSize();
        player.url = ClipPath;
        player.isLooping = true;
        player.Play();
        return null;
    }

    protected override void OnDestroy()
    {
        videoRT?.Release();
        // The player is null if Start never ran, and may already be destroyed along with the
        // object.
        if (player is not null && player.IsAlive)
            player.Stop();
    }
}
