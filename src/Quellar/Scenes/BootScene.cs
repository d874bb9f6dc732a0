using System.Numerics;
using Platform;
using Platform.UI;
using VantorLib;

namespace Quellar.Scenes;

/// <summary>The boot scene: a logo, and the prompt (a text and one button) that <see cref="DummyEntry"/> shows while a check fails.</summary>
internal static class BootScene
{
    public const string Name = "boot";

    /// <summary>The crash-report service's application id of the desktop build.</summary>
    public const string CrashReportAppId = "quellar-desktop";

    public static void Build()
    {
        SceneParts.MainCamera(new Color(0.05f, 0.06f, 0.1f));
        var canvas = SceneParts.Canvas("Canvas");
        var center = new Vector2(0.5f, 0.5f);

        var logoRect = SceneParts.Rect("logo", canvas.transform, center, new Vector2(256f, 256f), new Vector2(0f, 200f));
        var logo = logoRect.gameObject.AddComponent<Image>();
        logo.sprite = LogoSprite();

        var infoRect = SceneParts.Rect("infoText", canvas.transform, center, new Vector2(560f, 120f), new Vector2(0f, -60f));
        var info = infoRect.gameObject.AddComponent<Text>();
        info.fontSize = 28;
        info.alignment = TextAnchor.MiddleCenter;

        var buttonRect = SceneParts.Rect("btn", canvas.transform, center, new Vector2(420f, 80f), new Vector2(0f, -200f));
        var buttonImage = buttonRect.gameObject.AddComponent<Image>();
        buttonImage.color = new Color(0.35f, 0.55f, 0.95f);
        var button = buttonRect.gameObject.AddComponent<Button>();
        button.targetGraphic = buttonImage;
        var buttonTextRect = SceneParts.Rect("btnText", buttonRect, center, new Vector2(420f, 80f), Vector2.Zero);
        var buttonText = buttonTextRect.gameObject.AddComponent<Text>();
        buttonText.fontSize = 28;
        buttonText.alignment = TextAnchor.MiddleCenter;

        // The prompt starts hidden; the entry shows it only while a check fails.
        infoRect.gameObject.SetActive(false);
        buttonRect.gameObject.SetActive(false);

        var entry = new GameObject("DummyEntry").AddComponent<DummyEntry>();
        entry.crashReportAppId = CrashReportAppId;
        entry.logo = logo;
        entry.infoText = info;
        entry.btn = button;
        entry.btnText = buttonText;
    }

    /// <summary>A round badge drawn in code: the packs holding the game's images are not mounted yet.</summary>
    private static Sprite LogoSprite()
    {
        const int size = 128;
        var texture = new Texture2D(size, size);
        var c = (size - 1) / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                var colour = d > 1f ? Color.clear : d > 0.85f ? new Color(0.98f, 0.75f, 0.25f) : new Color(0.3f, 0.6f, 0.95f);
                texture.SetPixel(x, y, colour);
            }
        }
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f);
    }
}
