/*
 * Closes the generic effect setting over int, with zero as default.
 */
namespace Platform.PostProcessing;

public sealed class IntParameter(int value = 0) : ParameterOverride<int>(value);
