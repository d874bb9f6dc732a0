/*
 * Creates the camera, canvas and rectangle objects that the scenes build on. Each call makes a new
 * object, and the caller adds graphics and behaviours to what it returns.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Quellar.Scenes;

/// <summary>Pieces the scenes share: the camera and interface rectangles.</summary>
internal static class SceneParts
{
    // 100 pixels per world unit across the 1136-pixel design height.
    private const float CameraSize = 5.68f;

    public static Camera MainCamera(Color background)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.orthographic = true;
        // This is half the view's height: 2 x 5.68 units x 100 pixels gives 1136.
        camera.orthographicSize = CameraSize;
        camera.backgroundColor = background;
        return camera;
    }

    public static GameObject Canvas(string name)
    {
        var canvasObject = new GameObject(name, typeof(RectTransform));
        canvasObject.AddComponent<Canvas>();
        return canvasObject;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        // Asking for a RectTransform here is what makes the cast below valid.
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        rect.SetParent(parent, false);
        // Equal anchors pin the rectangle to one point of its parent, so sizeDelta is its actual
        // size and does not stretch with the parent.
        rect.anchorMin = anchor;
        rect.anchorMax = anchor;
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
        return rect;
    }
}
