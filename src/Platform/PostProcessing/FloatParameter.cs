/*
 * Closes the generic effect setting over float, with zero as default.
 */
namespace Platform.PostProcessing;

public sealed class FloatParameter(float value = 0f) : ParameterOverride<float>(value);
