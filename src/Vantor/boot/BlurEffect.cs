/*
 * Records one frame's blur into the context's command buffer. Render shrinks the source into a
 * temporary texture, then chains passes that each read the previous texture and write a new one,
 * and copies the last to the destination. At most two temporary textures are held at a time.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.PostProcessing;

namespace VantorLib;

/// <summary>Blurs the camera's picture: one reduced copy, then <see cref="BGBlur.BlurIterations"/> four-tap passes with widening taps.</summary>
public sealed class BlurEffect : PostProcessEffectRenderer<BGBlur>
{
    public const string SampleName = "BlurPostEffect";
    public const string ShaderName = "Hidden/Legacy/Blur";
    private const string ParameterName = "_Parameter";
    private const string TextureName = "_BlurPostProcessEffect";

    public enum Pass
    {
        Downsample = 0,
        Blur = 1,
    }

    private static readonly string[] s_passTextureNames = new string[16];

    // Kept once made, so a blur drawn every frame makes no new names.
    private static string PassTextureName(int i)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison guards
        // both ends. Indexes from 16 up build a new string on each call.
        if ((uint)i >= (uint)s_passTextureNames.Length)
            return TextureName + i.ToString(CultureInfo.InvariantCulture);
        return s_passTextureNames[i] ??= TextureName + i.ToString(CultureInfo.InvariantCulture);
    }

    public override void Render(PostProcessRenderContext context)
    {
        var command = context.command;
        command.BeginSample(SampleName);
        var sheet = context.propertySheets.Get(ShaderName);
        sheet.properties.Clear();
        int downsample = settings.Downsample;
        // Scales the tap offset with the reduced picture: BlurSize 4 at Downsample 2 gives 4 *
        // 0.25 = 1.
        var size = settings.BlurSize * (1f / MathF.Pow(2f, downsample));
        sheet.properties.SetVector(ParameterName, new Vector4(size, -size, 0f, 0f));
        // C# uses only the low five bits of an int's shift count, so 32 would not shrink at all;
        // the clamp prevents that.
        var shift = Math.Clamp(downsample, 0, 30);
        var rtW = Math.Max(1, context.width >> shift);
        var rtH = Math.Max(1, context.height >> shift);
        var previous = TextureName;
        command.GetTemporaryRT(previous, rtW, rtH, 0, FilterMode.Bilinear);
        command.BlitFullscreenTriangle(context.source, previous, sheet, (int)Pass.Downsample);
        for (var i = 0; i < settings.BlurIterations; i++)
        {
            sheet.properties.SetVector(ParameterName, new Vector4(size + i, -size - i, 0f, 0f));
            var next = PassTextureName(i);
            command.GetTemporaryRT(next, rtW, rtH, 0, FilterMode.Bilinear);
            command.BlitFullscreenTriangle(previous, next, sheet, (int)Pass.Blur);
            // Released only after the blit that reads it has been recorded.
            command.ReleaseTemporaryRT(previous);
            previous = next;
        }
        // With no iterations this still copies the reduced picture, so the destination is written
        // either way.
        command.BuiltinBlit(previous, context.destination);
        command.ReleaseTemporaryRT(previous);
        command.EndSample(SampleName);
    }
}
