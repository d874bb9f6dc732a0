using Platform;

namespace VantorLib.UI;

// The per-frame step: the drag while pointers are held, else the auto-scroll, the glide or the slide to a target.
public partial class TableView
{
    /// <summary>Look-ahead, in seconds of the current speed, of the line a snapping list comes to rest on.</summary>
    private const float SnapLookAhead = 0.3f;

    protected override void Update()
    {
        if (!locked && Move(Time.deltaTime))
            FindTarget(0f, true);
        if (needRefresh)
            RefreshNow();
    }

    /// <summary>One frame of motion; false when an auto-scroll pause ends the frame's step.</summary>
    private bool Move(float dt)
    {
        if (touchingIds.Count > 0)
        {
            Drag();
            return true;
        }
        if (autoScroll)
            return AutoScroll(dt);
        if (bounceType == BOUNCE_TYPE.FREE)
        {
            if (slideTarget != MathUtil.EMPTY_FLOAT)
                SlideTowardTarget();
            else
                SlideAsFree();
        }
        else if (bounceType is BOUNCE_TYPE.TO_CENTER or BOUNCE_TYPE.TO_BORDER)
        {
            if (slideTarget == MathUtil.EMPTY_FLOAT)
                slideTarget = FindTarget(speed * SnapLookAhead, false);
            SlideTowardTarget();
        }
        return true;
    }

    /// <summary>
    /// The offset without the rubber band: beyond an end of the range the offset shown is the soft
    /// limit of this one toward that end plus or minus <see cref="dragOverOffset"/>.
    /// </summary>
    internal float logicOffset
    {
        get
        {
            var o = currTopOffset;
            if (o < allTop)
                return MathUtil.unConvergence(o, allTop, allTop - dragOverOffset);
            if (o > allBot)
                return MathUtil.unConvergence(o, allBot, allBot + dragOverOffset);
            return o;
        }
        set
        {
            if (value < allTop)
                value = MathUtil.convergence(value, allTop, allTop - dragOverOffset);
            else if (value > allBot)
                value = MathUtil.convergence(value, allBot, allBot + dragOverOffset);
            currTopOffset = value;
        }
    }

    private void Drag()
    {
        var total = System.Numerics.Vector2.Zero;
        var delta = System.Numerics.Vector2.Zero;
        foreach (var e in touchingIds)
        {
            total += e.position - e.pressPosition;
            delta += e.delta;
        }
        if (lockOtherTable && otherTable != null && !otherTable.locked && lockedByDrag == 0 && total.Length() > LOCK_OTHER_THRESHOLD)
            AssignGesture(total);
        var mean = total / touchingIds.Count;
        var (a, d) = focus switch
        {
            TABLE_FOCUS.TOP_BOT => (mean.Y, delta.Y),
            TABLE_FOCUS.BOT_TOP => (-mean.Y, -delta.Y),
            TABLE_FOCUS.LEFT_RIGHT => (-mean.X, -delta.X),
            _ => (mean.X, delta.X),
        };
        speed = MathUtil.SmoothSpeed(speed, d);
        if (startDragFix)
        {
            // Small moves at the start of a drag are damped, so a tap does not nudge the list.
            var limit = ButtonEx.MAX_CLICK_DISTANCE;
            var size = MathF.Abs(a);
            if (size >= limit)
            {
                startDragFix = false;
            }
            else
            {
                var g = MathF.Max(size / limit - 0.1f, 0f) / 0.9f;
                a = g * g * MathF.Sign(a) * limit;
            }
        }
        logicOffset = startOffset + a;
        needRefresh = true;
    }

    /// <summary>Moves on at <see cref="autoScrollSpd"/>; false while paused at an end.</summary>
    private bool AutoScroll(float dt)
    {
        if (autoScrollWaitTime > 0f)
        {
            autoScrollWaitTime -= dt;
            return false;
        }
        var p = currTopOffset + autoScrollSpd * dt;
        if (p > allBot)
        {
            autoScrollWaitTime = def_autoscrollWaitTime;
            p = allBot;
        }
        else if (p < allTop)
        {
            autoScrollWaitTime = def_autoscrollWaitTime;
            p = allTop;
        }
        currTopOffset = p;
        needRefresh = true;
        return true;
    }

    /// <summary>The glide after a release: free within the range, a spring beyond either end that lands exactly on it.</summary>
    private void SlideAsFree()
    {
        var dt = Time.deltaTime;
        MathUtil.DefaultResistance(ScrollView.def_resistance, ref speed);
        var o = currTopOffset;
        if (o > allBot)
        {
            var d = allBot - o;
            speed += (d * ScrollView.BounceSpdMuti - ScrollView.BounceSpdAdded) * dt;
            if (speed > 0f)
            {
                speed *= MathUtil.derConvgence(logicOffset, allBot, allBot + dragOverOffset);
                MoveTo(o, o + speed * dt);
            }
            else
            {
                SpringBack(o, allBot, -ScrollView.MinBouncedSpd, dt);
            }
        }
        else if (o < allTop)
        {
            var d = allTop - o;
            speed += (d * ScrollView.BounceSpdMuti + ScrollView.BounceSpdAdded) * dt;
            if (speed < 0f)
            {
                speed *= MathUtil.derConvgence(logicOffset, allTop, allTop - dragOverOffset);
                MoveTo(o, o + speed * dt);
            }
            else
            {
                SpringBack(o, allTop, ScrollView.MinBouncedSpd, dt);
            }
        }
        else
        {
            MoveTo(o, o + speed * dt);
        }
    }

    /// <summary>The slide to <see cref="slideTarget"/>, clamped into the range; it ends exactly on the target.</summary>
    private void SlideTowardTarget()
    {
        var dt = Time.deltaTime;
        MathUtil.DefaultResistance(ScrollView.def_resistance, ref speed);
        var o = currTopOffset;
        var t = MathF.Min(MathF.Max(slideTarget, allTop), allBot);
        slideTarget = t;
        var d = t - o;
        if (d == 0f && speed == 0f)
        {
            slideTarget = MathUtil.EMPTY_FLOAT;
            return;
        }
        speed += dt * (d * ScrollView.BounceSpdMuti + (d < 0f ? -1f : 1f) * ScrollView.BounceSpdAdded);
        if ((d > 0f && speed > 0f) || (d <= 0f && speed <= 0f))
            SpringBack(o, t, d <= 0f ? -ScrollView.MinBouncedSpd : ScrollView.MinBouncedSpd, dt);
        else
            MoveTo(o, o + speed * dt);
    }

    /// <summary>
    /// Heads for <paramref name="end"/> at a speed proportional to the distance over the reach plus
    /// <paramref name="least"/>, landing exactly on it when a step would carry the list past it.
    /// </summary>
    private void SpringBack(float o, float end, float least, float dt)
    {
        var d = end - o;
        // Without a reach there is no band to spring back through: the list lands at once.
        speed = dragOverOffset > 0f ? d * ScrollView.LerpMuti / dragOverOffset + least : 0f;
        if (dragOverOffset <= 0f || MathF.Abs(d) < MathF.Abs(speed * dt))
        {
            speed = 0f;
            MoveTo(o, end);
        }
        else
        {
            MoveTo(o, o + speed * dt);
        }
    }

    private void MoveTo(float o, float p)
    {
        if (p == o)
            return;
        currTopOffset = p;
        needRefresh = true;
    }
}
