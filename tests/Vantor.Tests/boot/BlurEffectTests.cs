/*
 * Checks the list of commands that BlurEffect.Render records: a reducing draw, the blur passes, a
 * copy to the camera's destination and the release of each temporary texture. Record renders once
 * with given settings and returns the commands, and Line turns each into text so that a whole
 * sequence can be compared in order. The last test keeps one effect and one context over several
 * renders to see which command objects are used again.
 */
using System.Numerics;
using Platform;
using Platform.PostProcessing;
using VantorLib;
using Kind = Platform.PostProcessing.PostProcessCommandKind;

namespace Vantor.Tests.boot;

public sealed class BlurEffectTests
{
    private static IReadOnlyList<PostProcessCommand> Record(int downsample, int iterations, int width = 640, int height = 1136, float size = 3f)
    {
        var settings = new BGBlur();
        settings.Downsample.Override(downsample);
        settings.BlurIterations.Override(iterations);
        settings.BlurSize.Override(size);
        var context = new PostProcessRenderContext { width = width, height = height };
        new BlurEffect { settings = settings }.Render(context);
        return context.command.commands;
    }

    /// <summary>
    /// The vector is printed by its own ToString, and the expected lines format a Vector4 the same
    /// way, so the two match under any culture.
    /// </summary>
    private static string Line(PostProcessCommand c) => c.kind switch
    {
        Kind.BeginSample or Kind.EndSample => $"{c.kind} {c.name}",
        Kind.GetTemporaryTexture => $"get {c.name} {c.width}x{c.height} depth {c.depthBuffer} {c.filter}",
        Kind.DrawFullScreen => $"draw {c.source} -> {c.destination} {c.shaderName} pass {c.pass} {c.vectors["_Parameter"]}",
        Kind.Copy => $"copy {c.source} -> {c.destination}",
        _ => $"release {c.name}",
    };

    [Fact]
    public void The_defaults_are_one_reduction_one_pass_and_a_size_of_three()
    {
        var settings = new BGBlur();
        Assert.Equal((1, 1, 3f), (settings.Downsample.value, settings.BlurIterations.value, settings.BlurSize.value));
        // A fresh setting holds its default without counting as overridden.
        Assert.False(settings.Downsample.overrideState);
    }

    [Fact]
    public void One_reduction_and_two_passes_widen_the_taps_and_release_each_texture()
    {
        // One reduction halves 640x1136 to 320x568 and the size 3 to 1.5; each further pass adds
        // 1, hence 2.5 in the second. A pass draws from the last texture into a new one and then
        // releases the last, so no more than two are held at a time.
        var lines = Record(1, 2).Select(Line).ToArray();
        Assert.Equal(
        [
            "BeginSample BlurPostEffect",
            "get _BlurPostProcessEffect 320x568 depth 0 Bilinear",
            $"draw _CameraSource -> _BlurPostProcessEffect Hidden/Legacy/Blur pass 0 {new Vector4(1.5f, -1.5f, 0, 0)}",
            "get _BlurPostProcessEffect0 320x568 depth 0 Bilinear",
            $"draw _BlurPostProcessEffect -> _BlurPostProcessEffect0 Hidden/Legacy/Blur pass 1 {new Vector4(1.5f, -1.5f, 0, 0)}",
            "release _BlurPostProcessEffect",
            "get _BlurPostProcessEffect1 320x568 depth 0 Bilinear",
            $"draw _BlurPostProcessEffect0 -> _BlurPostProcessEffect1 Hidden/Legacy/Blur pass 1 {new Vector4(2.5f, -2.5f, 0, 0)}",
            "release _BlurPostProcessEffect0",
            "copy _BlurPostProcessEffect1 -> _CameraDestination",
            "release _BlurPostProcessEffect1",
            "EndSample BlurPostEffect",
        ], lines);
    }

    [Fact]
    public void Two_reductions_without_passes_copy_the_reduced_picture()
    {
        // Two reductions divide by four and drop the remainder: 641 gives 160 and 1137 gives 284,
        // while the size becomes 3 / 4 = 0.75. With no passes the reduced texture is copied out
        // directly.
        var lines = Record(2, 0, 641, 1137).Select(Line).ToArray();
        Assert.Equal(
        [
            "BeginSample BlurPostEffect",
            "get _BlurPostProcessEffect 160x284 depth 0 Bilinear",
            $"draw _CameraSource -> _BlurPostProcessEffect Hidden/Legacy/Blur pass 0 {new Vector4(0.75f, -0.75f, 0, 0)}",
            "copy _BlurPostProcessEffect -> _CameraDestination",
            "release _BlurPostProcessEffect",
            "EndSample BlurPostEffect",
        ], lines);
    }

    /// <summary>
    /// Both cases would round down to zero, as 4 / 8 and 2 / 8 do in the first, so the size must be
    /// held at one pixel.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(12, 40)]
    public void Reduced_textures_are_never_under_one_pixel(int downsample, int width)
    {
        var get = Record(downsample, 1, width, 2).First(c => c.kind == Kind.GetTemporaryTexture);
        Assert.Equal((1, 1), (get.width, get.height));
    }

    [Fact]
    public void Recording_the_same_blur_again_gives_the_same_steps_and_a_changed_size_records_new_draws()
    {
        var settings = new BGBlur();
        settings.BlurIterations.Override(2);
        var effect = new BlurEffect { settings = settings };
        var context = new PostProcessRenderContext { width = 640, height = 1136 };
        effect.Render(context);
        // A copy of the list is needed, as Clear empties the one the context goes on using.
        var first = context.command.commands.ToList();

        context.command.Clear();
        effect.Render(context);
        Assert.Equal(first.Count, context.command.commands.Count);
        // Same, not equal: with unchanged settings and size the effect hands out the very command
        // objects it recorded before.
        Assert.All(first.Zip(context.command.commands), pair => Assert.Same(pair.First, pair.Second));

        // Halved by the one reduction, the new size gives 2.5. The draws must be new objects,
        // because the earlier list still points to the old ones and changing those would alter it.
        settings.BlurSize.Override(5f);
        context.command.Clear();
        effect.Render(context);
        var draws = context.command.commands.Where(c => c.kind == Kind.DrawFullScreen).ToList();
        Assert.Equal(new Vector4(2.5f, -2.5f, 0, 0), draws[0].vectors["_Parameter"]);
        // What was recorded before stays as it was.
        Assert.Equal(new Vector4(1.5f, -1.5f, 0, 0), first.First(c => c.kind == Kind.DrawFullScreen).vectors["_Parameter"]);
        // Command 1 requests the reduced texture, whose dimensions do not depend on the blur size,
        // so its object is used again.
        Assert.Same(first[1], context.command.commands[1]);
    }
}
