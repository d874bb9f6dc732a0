/*
 * Builds a template's object tree from JSON in two passes. Read parses the text, then BuildObject
 * and AddComponent walk the nodes, creating objects and components and filling three shared
 * collections: ids, values still to set, and components to reset. Only when the whole tree exists
 * does Read convert and set the waiting values, and after that it runs the resets. Convert picks
 * the conversion by JSON kind and target type, calling itself through arrays, lists and records,
 * and leaves vectors to Vector and "ref" or "asset" objects to Reference. Malformed input is
 * thrown from anywhere below and ends in Read as a logged error and a null result.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Reads an object template from its readable text (JSON):
/// <code>
/// { "template": 1,
///   "root": { "name": "Hero", "active": true, "id": "hero", "tag": "Player", "layer": 0,
///             "position": [0, 0, 0], "rotation": [0, 0, 0], "scale": [1, 1, 1],
///             "components": [ { "type": "Platform.SpriteRenderer", "id": "body",
///                               "values": { "color": [1, 1, 1, 1], "sprite": { "asset": "icon" },
///                                           "target": { "ref": "hero" } } } ],
///             "children": [ ... ] } }
/// </code>
/// A value is a number, text, bool, an array of numbers (vectors, colours, quaternions), an array of
/// values, { "asset": name } (an asset of a loaded bundle), { "ref": id } (an object or component of the template),
/// or, for a member of a plain [Serializable] class, an object of that class's public fields.
/// A component entry with "reset": true gets its public Reset () called once, after every value and
/// reference of the template is set; nothing else calls Reset.
/// </summary>
internal static class TemplateReader
{
    public const int Version = 1;
    /// <summary>
    /// Deepest object level allowed, counting the root as 0. Each level of children costs two JSON
    /// levels (the array and the object in it), so level 64 sits at JSON depth 130, well inside the
    /// parser's limit of 256.
    /// </summary>
    private const int MaxDepth = 64;

    /// <summary>The template's object tree, or null with the reason logged.</summary>
    public static GameObject? Read(string assetName, byte[] bytes)
    {
        try
        {
            // The waiting JsonElements are views into this document, so they must be converted
            // before it is disposed at the end of the block.
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = MaxDepth * 4, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("root", out var rootNode) || rootNode.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("no \"root\" object");
            // A template without a "template" number is accepted; one that is present must equal
            // Version.
            if (top.TryGetProperty("template", out var v) && (v.ValueKind != JsonValueKind.Number || v.GetInt32() != Version))
                throw new InvalidDataException("unsupported template version " + v);
            // Ids are case-sensitive: "Hero" and "hero" are two ids.
            var ids = new Dictionary<string, EngineObject>(StringComparer.Ordinal);
            // Values wait here because a "ref" may name an object or component that appears later
            // in the text.
            var pending = new List<(Component Target, TemplateMembers.Member Member, JsonElement Value)>();
            var resets = new List<Component>();
            var root = BuildObject(rootNode, null, ids, pending, resets, 0);
            // Values are set in the order of the text, so property setters run in that order too.
            foreach (var (target, member, value) in pending)
                member.Set(target, Convert(value, member.Type, ids, true));
            foreach (var component in resets)
                RunReset(component);
            return root;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException
            or OverflowException or InvalidCastException)
        {
            // The filter covers broken JSON, a value of the wrong JSON kind (JsonElement's getters
            // throw InvalidOperationException), unknown enum names and numbers out of range. Other
            // exception types pass through to the caller.
            Debug.LogError("Bad object template '" + assetName + "': " + e.Message);
            return null;
        }
    }

    private static GameObject BuildObject(JsonElement node, Transform? parent, Dictionary<string, EngineObject> ids,
        List<(Component, TemplateMembers.Member, JsonElement)> pending, List<Component> resets, int depth)
    {
        // Bounds the recursion, and so the stack, against deeply nested children.
        if (depth > MaxDepth)
            throw new InvalidDataException("objects nested too deep");
        // A "name" that is missing or not text falls back to "GameObject".
        var go = new GameObject(Text(node, "name") ?? "GameObject", template: true);
        // Attached before the position, rotation and scale below, which are local to this parent.
        if (parent is not null)
            go.transform.SetParent(parent, false);
        if (node.TryGetProperty("active", out var active))
            go.SetActive(active.GetBoolean());
        if (Text(node, "tag") is { } tag)
            go.tag = tag;
        if (node.TryGetProperty("layer", out var layer))
            go.layer = layer.GetInt32();
        var t = go.transform;
        if (node.TryGetProperty("position", out var pos))
            t.localPosition = (Vector3)Convert(pos, typeof(Vector3), ids, false)!;
        if (node.TryGetProperty("rotation", out var rot))
            t.localEulerAngles = (Vector3)Convert(rot, typeof(Vector3), ids, false)!;
        // A key left out keeps the new object's own scale, but null gives (0, 0, 0) and a short
        // array is filled with zeros: [2] gives (2, 0, 0).
        if (node.TryGetProperty("scale", out var scale))
            t.localScale = (Vector3)Convert(scale, typeof(Vector3), ids, false)!;
        AddId(node, go, ids);
        // After this loop t may no longer be the object's transform, so nothing below uses it.
        if (node.TryGetProperty("components", out var components))
        {
            foreach (var c in components.EnumerateArray())
                AddComponent(go, c, ids, pending, resets);
        }
        if (node.TryGetProperty("children", out var children))
        {
            // A rectangle transform among the components replaced the plain one: children go under the current one.
            foreach (var child in children.EnumerateArray())
                BuildObject(child, go.transform, ids, pending, resets, depth + 1);
        }
        return go;
    }

    private static void AddComponent(GameObject go, JsonElement node, Dictionary<string, EngineObject> ids,
        List<(Component, TemplateMembers.Member, JsonElement)> pending, List<Component> resets)
    {
        var typeName = Text(node, "type") ?? throw new InvalidDataException("a component without \"type\"");
        var type = FindType(typeName);
        if (type is null || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            // The entry is skipped before its id is registered, so the template still loads unless
            // some "ref" names that id, which then fails the whole read.
            Debug.LogWarning("Template component type not found: " + typeName);
            return;
        }
        // The object already has its transform, so a Transform entry sets values on that one
        // instead of adding another.
        var component = type == typeof(Transform) ? go.transform : go.AddComponent(type);
        AddId(node, component, ids);
        // Only a literal true counts; the text "true" is ignored.
        if (node.TryGetProperty("reset", out var reset) && reset.ValueKind == JsonValueKind.True)
            resets.Add(component);
        if (!node.TryGetProperty("values", out var values))
            return;
        foreach (var p in values.EnumerateObject())
        {
            var member = TemplateMembers.Find(type, p.Name);
            if (member is null)
            {
                // An unknown member costs only its own value; the component's other values are
                // still set.
                Debug.LogWarning("Template member not found: " + typeName + "." + p.Name);
                continue;
            }
            // Conversion is left to Read, so a value of the wrong kind is reported there, after
            // the tree is built.
            pending.Add((component, member, p.Value));
        }
    }

    /// <summary>
    /// Runs a component's public Reset () once the whole template is set, as an editor would when the
    /// component is added: registries it builds from the tree are then stored with the template.
    /// </summary>
    private static void RunReset(Component component)
    {
        // Looks on the component's run-time type, inherited methods included, and takes only the
        // overload without parameters.
        var reset = component.GetType().GetMethod("Reset", BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (reset is null)
        {
            Debug.LogWarning("Template component has no Reset: " + component.GetType().FullName);
            return;
        }
        try
        {
            reset.Invoke(component, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Invoke wraps what the method throws, so the inner exception is the one worth
            // logging. A failing Reset stops neither the remaining resets nor the template.
            Debug.LogException(e.InnerException);
        }
    }

    private static void AddId(JsonElement node, EngineObject target, Dictionary<string, EngineObject> ids)
    {
        if (Text(node, "id") is not { } id)
            return;
        // Objects and components share one set of ids, so an object and its own component cannot
        // both be "hero".
        if (!ids.TryAdd(id, target))
            throw new InvalidDataException("id '" + id + "' is used twice");
    }

    /// <summary>
    /// Null for a missing or non-text property. A node that is not a JSON object throws here, which
    /// rejects, for example, a bare number in "children".
    /// </summary>
    private static string? Text(JsonElement node, string name) =>
        node.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>
    /// Needs the full name with its namespace, in exact case. Only assemblies already loaded are
    /// searched, and the first match wins.
    /// </summary>
    private static Type? FindType(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetType(fullName, false) is { } type)
                return type;
        }
        return null;
    }

    /// <summary>
    /// A value outside any template, as a template writes it: numbers, text, arrays of numbers for vectors and colours,
    /// arrays, and { "asset": name } for an asset of a loaded bundle. Other assets (materials) name their values this way.
    /// </summary>
    internal static object? ReadValue(JsonElement value, Type type) =>
        Convert(value, type, new Dictionary<string, EngineObject>(StringComparer.Ordinal), true);

    /// <summary>
    /// The order of the tests matters: null and objects are settled by their JSON kind first, then
    /// the target type decides how the value is read.
    /// </summary>
    private static object? Convert(JsonElement value, Type type, Dictionary<string, EngineObject> ids, bool resolve)
    {
        // Null becomes the type's default: 0 for an int, no object for a class.
        if (value.ValueKind == JsonValueKind.Null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (value.ValueKind == JsonValueKind.Object)
        {
            // The keys "ref" and "asset" take precedence over a record's fields, so a record whose
            // JSON has either is read as a reference.
            if (TemplateRecords.FieldsOf(type) is { } fields && !value.TryGetProperty("ref", out _) && !value.TryGetProperty("asset", out _))
                return Record(value, type, fields, ids, resolve);
            return Reference(value, type, ids);
        }
        if (type == typeof(string))
            return value.GetString();
        if (type == typeof(bool))
            return value.GetBoolean();
        // Names must match in case; a number is taken as is, even when no enum member has that
        // value.
        if (type.IsEnum)
            return value.ValueKind == JsonValueKind.String ? Enum.Parse(type, value.GetString()!) : Enum.ToObject(type, value.GetInt64());
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color) || type == typeof(Color32))
            return Vector(value, type);
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var items = value.EnumerateArray().Select(v => Convert(v, element, ids, resolve)).ToArray();
            // Creates an array of the exact element type, since the object array above could not
            // be assigned to, say, an int[] member.
            var array = Array.CreateInstance(element, items.Length);
            for (var i = 0; i < items.Length; i++)
                array.SetValue(items[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            // The non-generic interface allows adding elements whose type is known only at run
            // time.
            var list = (System.Collections.IList)Activator.CreateInstance(type)!;
            foreach (var v in value.EnumerateArray())
                list.Add(Convert(v, element, ids, resolve));
            return list;
        }
        // Goes through double, so integers beyond 2^53 lose digits. For an integer type fractions
        // round to the nearest, halves to even (2.5 gives 2, 3.5 gives 4), and 300 for a byte
        // overflows and fails the template.
        if (value.ValueKind == JsonValueKind.Number && type.IsPrimitive)
            return System.Convert.ChangeType(value.GetDouble(), type, CultureInfo.InvariantCulture);
        throw new InvalidDataException("cannot set a " + type.Name + " from " + value.ValueKind);
    }

    /// <summary>
    /// Fields the JSON does not name keep what TemplateRecords.Create gave them; names it does not
    /// know only log a warning.
    /// </summary>
    private static object Record(JsonElement value, Type type, FieldInfo[] fields, Dictionary<string, EngineObject> ids, bool resolve)
    {
        // Must stay typed as object: for a struct this is the box, and SetValue changes that box
        // rather than a copy.
        var record = TemplateRecords.Create(type);
        foreach (var p in value.EnumerateObject())
        {
            var field = Array.Find(fields, f => f.Name == p.Name);
            if (field is null)
            {
                Debug.LogWarning("Template member not found: " + type.FullName + "." + p.Name);
                continue;
            }
            field.SetValue(record, Convert(p.Value, field.FieldType, ids, resolve));
        }
        return record;
    }

    private static object Vector(JsonElement value, Type type)
    {
        var n = value.EnumerateArray().Select(v => v.GetSingle()).ToArray();
        // Missing trailing numbers take the fallback and extra ones are ignored. The fourth number
        // of a colour falls back to 1, so [1, 0, 0] is opaque red.
        float At(int i, float fallback) => i < n.Length ? n[i] : fallback;
        if (type == typeof(Vector2))
            return new Vector2(At(0, 0), At(1, 0));
        if (type == typeof(Vector3))
            return new Vector3(At(0, 0), At(1, 0), At(2, 0));
        if (type == typeof(Vector4))
            return new Vector4(At(0, 0), At(1, 0), At(2, 0), At(3, 0));
        // Exactly three numbers are Euler angles; any other count is read as x, y, z, w, so an
        // empty array gives the identity (0, 0, 0, 1).
        if (type == typeof(Quaternion))
            return n.Length == 3 ? EulerAngles.ToQuaternion(new Vector3(n[0], n[1], n[2])) : new Quaternion(At(0, 0), At(1, 0), At(2, 0), At(3, 1));
        var color = new Color(At(0, 0), At(1, 0), At(2, 0), At(3, 1));
        // A Color32 is written on the same scale as a Color, since it is converted from one.
        return type == typeof(Color32) ? (Color32)color : color;
    }

    private static object? Reference(JsonElement value, Type type, Dictionary<string, EngineObject> ids)
    {
        // When both keys are present, "ref" wins.
        if (value.TryGetProperty("ref", out var refId))
        {
            var id = refId.GetString() ?? string.Empty;
            // An unknown id fails the whole template, whereas an unknown asset below only warns
            // and yields null.
            if (!ids.TryGetValue(id, out var target))
                throw new InvalidDataException("no object or component with id '" + id + "'");
            // A reference to an object may name one of its components by type, as the field asks.
            if (target is GameObject go && typeof(Component).IsAssignableFrom(type))
                target = go.GetComponent(type) ?? throw new InvalidDataException("'" + id + "' has no " + type.Name);
            // The other way round, a component's id given for a GameObject member means the object
            // that holds it.
            if (target is Component c && type == typeof(GameObject))
                target = c.gameObject;
            return type.IsInstanceOfType(target) ? target : throw new InvalidDataException("'" + id + "' is not a " + type.Name);
        }
        if (value.TryGetProperty("asset", out var assetName))
        {
            var name = assetName.GetString() ?? string.Empty;
            // Built-in meshes are tried last, so a loaded asset of the same name hides them.
            var asset = AssetBundle.FindLoadedAsset(name) ?? (type == typeof(Mesh) ? Mesh.BuiltIn(name) : null);
            // A texture named for a Sprite member is wrapped in a sprite over its full size: 64 by
            // 32 pixels gives Rect(0, 0, 64, 32). Each such value makes its own sprite.
            if (asset is Texture2D texture && type == typeof(Sprite))
                asset = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
            if (asset is null)
            {
                Debug.LogWarning("Template asset not found: " + name);
                return null;
            }
            return type.IsInstanceOfType(asset) ? asset : throw new InvalidDataException("asset '" + name + "' is not a " + type.Name);
        }
        // Reached when the object has neither key and the target type is not a record.
        throw new InvalidDataException("an object value needs \"ref\" or \"asset\"");
    }
}
