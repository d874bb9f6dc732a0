/*
 * Checks how an AnimationCurve orders its keys and which values it reads from them. Each test
 * builds its own curve, looks at the sorted keys or their indices and then at Evaluate between, on
 * or outside the keys. No engine host runs here, so the tests share no state.
 */
using Platform;

namespace Platform.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Fact]
    public void Keys_given_out_of_order_evaluate_as_sorted_and_ties_keep_their_order()
    {
        // A step at 0.5: the key given first at that time is the left side of the step, the other its right.
        var curve = new AnimationCurve(new Keyframe(1f, 4f), new Keyframe(0.5f, 2f), new Keyframe(0f, 0f), new Keyframe(0.5f, 3f));
        Assert.Equal([0f, 0.5f, 0.5f, 1f], curve.keys.Select(k => k.time));
        Assert.Equal([0f, 2f, 3f, 4f], curve.keys.Select(k => k.value));
        Assert.Equal(2f, curve.Evaluate(0.5f));
        // Just past the step the value comes from the segment that rises from 3 to 4; the rise
        // over 0.00001 vanishes at three decimals.
        Assert.Equal(3f, curve.Evaluate(0.50001f), 3);
        Assert.Equal(4f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(-1f));
    }

    [Fact]
    public void Keys_rewritten_in_the_callers_array_take_effect_only_when_set_again()
    {
        var slots = new[] { new Keyframe(0f, 1f), new Keyframe(1f, 1f) };
        var curve = new AnimationCurve(slots);
        // The curve must still hold its own keys here: reading this array, it would have no key at
        // 0.
        slots[0] = new Keyframe(2f, 5f);
        Assert.Equal(1f, curve.Evaluate(0.5f));
        curve.keys = slots;
        // Now the key at 2 comes last: 1 from time 1 up to it.
        Assert.Equal([1f, 2f], curve.keys.Select(k => k.time));
        Assert.Equal(5f, curve.Evaluate(3f));
        Assert.Equal(1f, curve[0].value);
    }

    [Fact]
    public void Weights_travel_with_the_keys_and_leave_the_value_to_the_tangents()
    {
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // The same two keys in reverse order, with the weights as last two arguments, so sorting
        // has to move the weights too.
        var weighted = new AnimationCurve(new Keyframe(1f, 1f, 0f, 0f, 1f, 0f), new Keyframe(0f, 0f, 0f, 2f, 0f, 1f));
        Assert.Equal((0f, 1f), (weighted[0].inWeight, weighted[0].outWeight));
        Assert.Equal((1f, 0f), (weighted[1].inWeight, weighted[1].outWeight));
        Assert.Equal(plain.Evaluate(0.3f), weighted.Evaluate(0.3f));
    }

    [Fact]
    public void A_key_added_between_others_reports_its_sorted_index()
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        Assert.Equal(1, curve.AddKey(0.5f, 3f));
        Assert.Equal(3, curve.length);
        Assert.Equal(3f, curve.Evaluate(0.5f));
    }
}
