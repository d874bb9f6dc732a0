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

    public readonly bool isValid => gameObject is not null && gameObject.IsAlive;
}
