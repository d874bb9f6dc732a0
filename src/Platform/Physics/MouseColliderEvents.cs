/*
 * Turns the pointer's position and the left button into mouse callbacks on the object under the
 * pointer. Process casts one ray per call and compares the hit with _over for enter and exit,
 * while _pressed remembers where a press began for drag and release. Send passes each event to the
 * target's running scripts.
 */
using System.Numerics;

namespace Platform;

/// <summary>Mouse events on colliders, found by a ray from the main camera (or the first camera) through the pointer.</summary>
internal sealed class MouseColliderEvents
{
    private readonly List<Component> _scratch = new();
    private GameObject? _over;
    private GameObject? _pressed;

    public void Process(World world)
    {
        var camera = Camera.main ?? FirstCamera(world);
        GameObject? hit = null;
        if (camera is not null && Input.mousePresent)
        {
            var m = Input.mousePosition;
            // The nearest collider wins, so one in front hides those behind it; nothing beyond the
            // far clip plane is hit.
            if (Physics.Raycast(camera.ScreenPointToRay(new Vector3(m.X, m.Y, 0f)), out var info, camera.farClipPlane, Physics.DefaultRaycastLayers))
                hit = info.collider?.gameObject;
        }
        if (_over is not null && !_over.IsAlive)
            _over = null;
        if (_pressed is not null && !_pressed.IsAlive)
            _pressed = null;
        if (hit != _over)
        {
            // The old object hears Exit before the new one hears Enter; Send ignores null, so
            // moving to or from empty space needs no special case.
            Send(_over, MouseEvent.Exit);
            _over = hit;
            Send(hit, MouseEvent.Enter);
        }
        Send(hit, MouseEvent.Over);
        if (Input.GetMouseButtonDown(0) && hit is not null)
        {
            _pressed = hit;
            Send(hit, MouseEvent.Down);
        }
        else if (Input.GetMouseButton(0) && _pressed is not null)
        {
            // Drag goes to the object where the press began, even after the pointer has left it.
            Send(_pressed, MouseEvent.Drag);
        }
        if (Input.GetMouseButtonUp(0) && _pressed is not null)
        {
            var pressed = _pressed;
            // Cleared before the callbacks, so the press is over whatever they do.
            _pressed = null;
            Send(pressed, MouseEvent.Up);
            if (pressed == hit)
                Send(pressed, MouseEvent.UpAsButton);
        }
    }

    private static Camera? FirstCamera(World world)
    {
        foreach (var c in world.Rendering.Cameras)
        {
            if (c.isActiveAndEnabled)
                return c;
        }
        return null;
    }

    private void Send(GameObject? target, MouseEvent kind)
    {
        if (target is null || !target.IsAlive)
            return;
        _scratch.Clear();
        _scratch.AddRange(target.ComponentList);
        foreach (var c in _scratch)
        {
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled)
                mb.RunMouse(kind);
        }
        _scratch.Clear();
    }
}
