using morvel.defines;
using morvel.endpoint.variant;

namespace morvel.peer;

/// <summary>
/// Declares a provider's dynamic views readably: names become name ids, beans get type ids from 32 up, and every
/// variable and control learns the index the client will number it with.
/// </summary>
public sealed class VariantDefinesBuilder
{
    private readonly VariantDefines defines = new();
    private readonly Dictionary<string, int> nameIds = new(StringComparer.Ordinal);
    private int nextBeanType = VariantDefines.BASE_TYPE_MAX;

    /// <summary>The declarations so far, as the login reply carries them; later declarations show in it.</summary>
    public VariantDefines build() => defines;

    /// <summary>A bean type of these fields, in wire order.</summary>
    public DeclaredType bean(params (string name, DeclaredType type)[] fields)
    {
        var bean = new VariantBeanDefine(nextBeanType++, fields.Select(f => f.type.define(nameId(f.name))).ToList());
        defines.beans.Add(bean);
        return new DeclaredType(bean.type, 0, 0, structure(fields), fields.Select(f => f.name).ToList());
    }

    /// <summary>A view of a dotted name; its variables, member variables and controls are declared in that order.</summary>
    public DeclaredView view(string name, short classindex, bool temporary = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var v = new VariantViewDefine(new VariantNameIds(name.Split('.').Select(nameId).ToList()), classindex, temporary, new(), new(), new());
        defines.views.Add(v);
        return new DeclaredView(this, v, name);
    }

    internal int nameId(string text)
    {
        if (!nameIds.TryGetValue(text, out int id))
        {
            // Ids far from 0, so a client that took list positions for ids would show it.
            id = 1000 + nameIds.Count * 7;
            nameIds.Add(text, id);
            defines.namedict.Add(id, text);
        }
        return id;
    }

    internal static StructDeclaration structure((string name, DeclaredType type)[] fields)
    {
        var creator = new StructDeclarationCreator();
        foreach (var (name, type) in fields)
            creator.addFieldDefinition(name, type.declaration);
        return creator.create();
    }
}
