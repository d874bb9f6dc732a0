/*
 * Builds a small scene from code: four spinning tiles, a title, a frame and screen-size readout,
 * and an overlay button that counts its clicks. Build creates the objects once; from then on the
 * two nested behaviours change them in their per-frame Update, and the button's listener rewrites
 * its own label. The tiles share one sprite and differ in colour, place and speed.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Quellar.Scenes;

/// <summary>A small scene of platform objects that shows the window, drawing and the frame loop work.</summary>
internal static class PlaceholderScene
{
    public const string Name = "placeholder";

    public static void Build()
    {
        SceneParts.MainCamera(new Color(0.08f, 0.10f, 0.18f));

        var tile = MakeTile(64);
        var colours = new[]
        {
            new Color(0.95f, 0.35f, 0.30f), new Color(0.98f, 0.75f, 0.25f),
            new Color(0.35f, 0.80f, 0.45f), new Color(0.30f, 0.60f, 0.95f),
        };
        for (var i = 0; i < colours.Length; i++)
        {
            var go = new GameObject("Tile " + i);
            // For i from 0 to 3, x is -1.8, -0.6, 0.6 and 1.8, so the row is centred on zero.
            // Tiles are 64 / 80 = 0.8 units wide, which leaves gaps of 0.4 before they turn.
            go.transform.position = new Vector3(-1.8f + i * 1.2f, 0.5f, 0f);
            var renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = tile;
            renderer.color = colours[i];
            // Speeds are 45, 75, 105 and 135 degrees a second, so the first tile takes 8 seconds
            // for a full turn.
            go.AddComponent<Spinner>().DegreesPerSecond = 45f + 30f * i;
        }

        var title = new GameObject("Title");
        title.transform.position = new Vector3(0f, 3.2f, 0f);
        var titleText = title.AddComponent<TextMesh>();
        titleText.text = "Quellar";
        titleText.fontSize = 80;
        titleText.anchor = TextAnchor.MiddleCenter;

        var status = new GameObject("Status");
        status.transform.position = new Vector3(0f, -2.5f, 0f);
        var statusText = status.AddComponent<TextMesh>();
        statusText.fontSize = 28;
        statusText.anchor = TextAnchor.MiddleCenter;
        statusText.color = new Color(0.8f, 0.85f, 0.9f);
        status.AddComponent<FrameCounter>().Target = statusText;

        BuildOverlay();
    }

    /// <summary>An interface panel with a button that counts its clicks.</summary>
    private static void BuildOverlay()
    {
        var canvasObject = SceneParts.Canvas("Canvas");

        var panel = SceneParts.Rect("Panel", canvasObject.transform, new Vector2(0.5f, 0f), new Vector2(440f, 150f), new Vector2(0f, 140f));
        panel.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.12f);

        var buttonRect = SceneParts.Rect("Button", panel, new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), Vector2.Zero);
        var buttonImage = buttonRect.gameObject.AddComponent<Image>();
        buttonImage.color = new Color(0.35f, 0.55f, 0.95f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;

        var labelRect = SceneParts.Rect("Label", buttonRect, new Vector2(0.5f, 0.5f), new Vector2(260f, 70f), Vector2.Zero);
        var label = labelRect.gameObject.AddComponent<Text>();
        label.text = "Press me";
        label.fontSize = 30;
        label.alignment = TextAnchor.MiddleCenter;
        // The listener captures this local, so the count lives as long as the listener and starts
        // at zero with each build. The increment comes first: the first click shows "Pressed 1".
        var clicks = 0;
        button.onClick.AddListener(() => label.text = "Pressed " + ++clicks);
    }

    /// <summary>A white square with a darker border, tinted by each renderer.</summary>
    private static Sprite MakeTile(int size)
    {
        var texture = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // The border is 4 pixels on each side: at size 64, columns and rows 0 to 3 and 60
                // to 63, around a 56 by 56 white middle that takes the renderer's colour
                // unchanged.
                var edge = x < 4 || y < 4 || x >= size - 4 || y >= size - 4;
                texture.SetPixel(x, y, edge ? new Color(0.55f, 0.55f, 0.6f) : Color.white);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 80f);
    }

    private sealed class Spinner : MonoBehaviour
    {
        public float DegreesPerSecond;

        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of the frame rate: at 1/60 s, 45
        /// degrees a second is 0.75 degrees a frame.
        /// </summary>
        protected override void Update() => transform.Rotate(new Vector3(0f, 0f, DegreesPerSecond * Time.deltaTime));
    }

    private sealed class FrameCounter : MonoBehaviour
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so Update has to accept null.
        /// </summary>
        public TextMesh? Target;
        /// <summary>
        /// Starting at -1 lets the first text appear at frame 14; later ones follow at least 15
        /// frames apart, about four a second at 60 frames a second.
        /// </summary>
        private int _shownFrame = -1;

        protected override void Update()
        {
            // Rewrite the text only a few times a second, so the frame loop stays free of garbage.
            if (Target is null || Time.frameCount - _shownFrame < 15)
                return;
            _shownFrame = Time.frameCount;
            Target.text = "frame " + Time.frameCount + "  ·  " + Screen.width + " x " + Screen.height;
        }
    }
}
