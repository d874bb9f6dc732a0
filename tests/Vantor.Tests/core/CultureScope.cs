using System.Globalization;

namespace Vantor.Tests.core;

/// <summary>Runs a test under one culture and restores the previous one.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _previous = CultureInfo.CurrentCulture;

    public CultureScope(string name) => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _previous;
}

// LanguageManager is one instance per run, so the tests that read or fill it run one at a time.
[CollectionDefinition("language", DisableParallelization = true)]
public sealed class LanguageCollection;
