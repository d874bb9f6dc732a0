namespace VantorLib;

/// <summary>The engine log under the host's own name; scripts create it and log through <see cref="Platform.Debug"/>.</summary>
public sealed class Logger
{
}
