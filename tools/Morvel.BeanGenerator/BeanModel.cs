using System.Collections.Generic;

namespace Morvel.BeanGenerator;

/// <summary>A marked class: where it lives, its fields in wire order and which members to write.</summary>
internal sealed class BeanModel
{
    public BeanModel(string? ns, string name, bool isMessage, IReadOnlyList<BeanField> fields)
    {
        Namespace = ns;
        Name = name;
        IsMessage = isMessage;
        Fields = fields;
    }

    /// <summary>The namespace; null for the global one.</summary>
    public string? Namespace { get; }

    public string Name { get; }

    /// <summary>A <c>Protocol</c>: marshal and unmarshal override, and no value members.</summary>
    public bool IsMessage { get; }

    public IReadOnlyList<BeanField> Fields { get; }

    public bool WriteMarshal { get; set; }

    public bool WriteUnmarshal { get; set; }

    public bool WriteEquals { get; set; }

    public bool WriteHashCode { get; set; }

    public bool WriteCompareTo { get; set; }

    public bool WriteEmptyConstructor { get; set; }

    public bool WriteFieldConstructor { get; set; }
}
