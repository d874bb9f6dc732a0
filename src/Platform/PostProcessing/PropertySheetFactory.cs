namespace Platform.PostProcessing;

/// <summary>One property sheet per shader name, kept for the context's life.</summary>
public sealed class PropertySheetFactory
{
    private readonly Dictionary<string, PropertySheet> _sheets = new();

    public PropertySheet Get(string shaderName)
    {
        if (!_sheets.TryGetValue(shaderName, out var sheet))
            _sheets[shaderName] = sheet = new PropertySheet(shaderName);
        return sheet;
    }
}
