using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using morvel.defines;

namespace morvel.endpoint.variant;

public sealed partial class ViewDefine
{
    /// <summary>Turns a provider's <see cref="VariantDefines"/> into view definitions; one parser per parse.</summary>
    /// <remarks>
    /// Every fault of the declarations fails the parse with a text naming it, so a provider's views are taken
    /// whole or not at all.
    /// </remarks>
    public sealed class VariantDefineParser
    {
        private readonly VariantDefines defines;
        private readonly List<ViewDefine> views = [];
        private readonly DeclarationStore declarationStore = new();

        public VariantDefineParser(VariantDefines defines)
        {
            ArgumentNullException.ThrowIfNull(defines);
            this.defines = defines;
        }

        /// <summary>Adds every view under its class index, and the names of the temporary ones to <paramref name="tempnames"/>.</summary>
        /// <exception cref="InvalidDataException">The declarations are faulty; the text names what.</exception>
        public void parse(IDictionary<short, ViewDefine> viewdefines, ISet<string> tempnames)
        {
            ArgumentNullException.ThrowIfNull(viewdefines);
            ArgumentNullException.ThrowIfNull(tempnames);
            parseBeans();
            parseViews();
            foreach (var v in views)
            {
                if (!viewdefines.TryAdd(v.classindex, v))
                    Fail("duplicate class index = " + Text(v.classindex));
                if (v.isTemporary)
                    tempnames.Add(v.viewName);
            }
        }

        // A bean's fields may name only base types and beans listed before it.
        private void parseBeans()
        {
            foreach (var b in defines.beans)
            {
                var declaration = parseStructDeclaration(b.vars);
                if (!declarationStore.beanmap.TryAdd(b.type, declaration))
                    Fail("duplicate bean type = " + Text(b.type));
            }
        }

        private void parseViews()
        {
            foreach (var v in defines.views)
                views.Add(parseView(v));
        }

        private StructDeclaration parseStructDeclaration(List<VariantVariableDefine> fields)
        {
            var creator = new StructDeclarationCreator();
            foreach (var f in fields)
                creator.addFieldDefinition(NameOf(f.name), declarationStore.get(f.type, f.typeKey, f.typeValue));
            return creator.create();
        }

        private ViewDefine parseView(VariantViewDefine v)
        {
            var view = new ViewDefine(getName(v.name), v.clsindex, v.istemp);
            byte counter = 0;
            var indices = new HashSet<byte>();
            void AddVariables(List<VariantViewVariableDefine> entries, bool subscribe)
            {
                foreach (var e in entries)
                {
                    var bindVars = e.bind ? makeBindVariables(e.type) : s_noBindVars;
                    view.vars.Add(new VariableDefine(Next(ref counter, indices, view), subscribe, e.bind, NameOf(e.name),
                        declarationStore.get(e.type, e.typeKey, e.typeValue), bindVars));
                }
            }
            AddVariables(v.vars, subscribe: false);
            AddVariables(v.subs, subscribe: true);
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var c in v.ctrls)
            {
                var name = NameOf(c.name);
                if (!names.Add(name))
                    Fail("duplicate control name \"" + name + "\" in view " + view.viewName);
                view.ctrls.Add(new ControlDefine(Next(ref counter, indices, view), name, parseStructDeclaration(c.vars)));
            }
            return view;
        }

        // The counter wraps at 256, as the server's does; a view that needs more indices cannot be told apart.
        private static byte Next(ref byte counter, HashSet<byte> used, ViewDefine view)
        {
            byte index = counter++;
            if (!used.Add(index))
                Fail("more than 256 variables and controls in view " + view.viewName);
            return index;
        }

        private static readonly IReadOnlyDictionary<byte, BindVarDefine> s_noBindVars = new Dictionary<byte, BindVarDefine>();

        private IReadOnlyDictionary<byte, BindVarDefine> makeBindVariables(int type)
        {
            if (declarationStore.basemap.ContainsKey(type))
                return s_noBindVars;
            var bean = defines.beans.Find(b => b.type == type);
            if (bean is null)
                Fail("lost bean type = " + Text(type));
            var fields = new Dictionary<byte, BindVarDefine>();
            byte number = 0;
            foreach (var f in bean.vars)
                fields.Add(number++, new BindVarDefine(NameOf(f.name), declarationStore.get(f.type, f.typeKey, f.typeValue)));
            return fields;
        }

        // A missing id leaves an empty piece: [3, 99] with only 3 known gives "a.".
        private string getName(VariantNameIds name) =>
            string.Join(".", name.ids.Select(id => defines.namedict.GetValueOrDefault(id, "")));

        private string NameOf(int id) =>
            defines.namedict.TryGetValue(id, out var text) ? text : Fail<string>("lost name id = " + Text(id));

        private static string Text(long n) => n.ToString(CultureInfo.InvariantCulture);

        [DoesNotReturn]
        private static void Fail(string text) => throw new InvalidDataException(text);

        [DoesNotReturn]
        private static T Fail<T>(string text) => throw new InvalidDataException(text);

        /// <summary>The declarations of the type ids: the scalar base types from the start, the beans as they are parsed.</summary>
        public sealed class DeclarationStore
        {
            internal readonly Dictionary<int, Declaration> basemap = new()
            {
                [VariantDefines.BASE_TYPE_BINARY] = DeclarationCreator.create(VariantType.Binary),
                [VariantDefines.BASE_TYPE_BOOLEAN] = DeclarationCreator.create(VariantType.Boolean),
                [VariantDefines.BASE_TYPE_BYTE] = DeclarationCreator.create(VariantType.Byte),
                [VariantDefines.BASE_TYPE_DOUBLE] = DeclarationCreator.create(VariantType.Double),
                [VariantDefines.BASE_TYPE_FLOAT] = DeclarationCreator.create(VariantType.Float),
                [VariantDefines.BASE_TYPE_INT] = DeclarationCreator.create(VariantType.Int),
                [VariantDefines.BASE_TYPE_LONG] = DeclarationCreator.create(VariantType.Long),
                [VariantDefines.BASE_TYPE_SHORT] = DeclarationCreator.create(VariantType.Short),
                [VariantDefines.BASE_TYPE_STRING] = DeclarationCreator.create(VariantType.String),
            };

            internal readonly Dictionary<int, Declaration> beanmap = new();

            /// <summary>
            /// The declaration of a type id with its key and element ids; collection elements are scalars or beans.
            /// </summary>
            /// <exception cref="InvalidDataException">An id resolves to nothing: "lost type = " and the id.</exception>
            public Declaration get(int type, int typeKey, int typeValue) => type switch
            {
                VariantDefines.BASE_TYPE_LIST => DeclarationCreator.create(VariantType.List, Element(typeValue)),
                VariantDefines.BASE_TYPE_MAP => DeclarationCreator.create(VariantType.Map, Element(typeKey), Element(typeValue)),
                VariantDefines.BASE_TYPE_SET => DeclarationCreator.create(VariantType.Set, Element(typeValue)),
                VariantDefines.BASE_TYPE_VECTOR => DeclarationCreator.create(VariantType.Vector, Element(typeValue)),
                _ => Element(type),
            };

            private Declaration Element(int id) =>
                (id < VariantDefines.BASE_TYPE_MAX ? basemap : beanmap).TryGetValue(id, out var d)
                    ? d
                    : Fail<Declaration>("lost type = " + Text(id));
        }
    }
}
