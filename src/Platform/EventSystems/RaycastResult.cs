using System.Numerics;

namespace Platform.EventSystems;

/// <summary>What a pointer is over: the object, where, and its place in the drawing order.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Vector2 screenPosition;
    public Vector3 worldPosition;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Camera? eventCamera;

    /// <summary>The raycaster that reported the hit, or null for the platform's own canvas walk.</summary>
    public Platform.UI.GraphicRaycaster? module;
    public float distance;
    public float index;
    public int displayIndex;
    public Vector3 worldNormal;

    public readonly bool isValid => gameObject is not null && gameObject.IsAlive;
}
