/*
 * Checks the component that describes a tween in its fields and builds it when CreateTween is
 * called. The tests add it through one helper, set the end value that fits the animation type,
 * call CreateTween and run enough frames for the 0.2 s to pass. They then read the transform or
 * sprite on the same object.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

// Frames advance 0.1 s each; every animation runs 0.2 s, linearly.
public sealed class TweenAnimationTests : EngineTestBase
{
    private static TweenAnimation On(GameObject go, TweenAnimationType type)
    {
        var a = go.AddComponent<TweenAnimation>();
        a.animationType = type;
        a.duration = 0.2f;
        a.easeType = Ease.Linear;
        return a;
    }

    [Fact]
    public void Makes_its_tween_only_on_request_from_its_fields()
    {
        var go = new GameObject("pickup");
        go.transform.localPosition = new Vector3(1f, 0f, 0f);
        var move = On(go, TweenAnimationType.LocalMove);
        move.endValueV3 = new Vector3(0f, 2f, 0f);
        move.isRelative = true;
        // Long enough for a 0.2 s tween to finish, so an unmoved object shows that none had
        // started by itself.
        Frames(3);
        Assert.Null(move.tween);
        Assert.Equal(new Vector3(1f, 0f, 0f), go.transform.localPosition);
        Assert.NotNull(move.CreateTween());
        Frames(4);
        // The end value is an offset here: (1, 0, 0) + (0, 2, 0) = (1, 2, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), go.transform.localPosition);
    }

    [Fact]
    public void Scales_turns_fades_and_colours_what_its_object_carries()
    {
        var go = new GameObject("banner");
        var sprite = go.AddComponent<SpriteRenderer>();
        var scale = On(go, TweenAnimationType.Scale);
        scale.endValueV3 = new Vector3(2f, 3f, 1f);
        var turn = On(go, TweenAnimationType.LocalRotate);
        turn.endValueV3 = new Vector3(0f, 0f, 40f);
        var colour = On(go, TweenAnimationType.Color);
        colour.endValueColor = new Color(1f, 0f, 0f, 1f);
        foreach (var a in go.GetComponents<TweenAnimation>())
            a.CreateTween();
        Frames(4);
        Assert.Equal(new Vector3(2f, 3f, 1f), go.transform.localScale);
        Assert.Equal(40f, go.transform.localEulerAngles.Z, 3);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), sprite.color);
        // Added once the colour tween has ended, as both write sprite.color and would otherwise
        // compete for its alpha.
        var fade = On(go, TweenAnimationType.Fade);
        fade.endValueFloat = 0.25f;
        fade.CreateTween();
        Frames(4);
        Assert.Equal(0.25f, sprite.color.a, 4);
    }

    [Fact]
    public void A_fade_without_anything_to_fade_makes_no_tween_and_warns()
    {
        var go = new GameObject("empty");
        // The object has only its transform and the animation, so CreateTween finds no target and
        // returns null instead of throwing.
        Assert.Null(On(go, TweenAnimationType.Fade).CreateTween());
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("nothing to Fade"));
    }
}
