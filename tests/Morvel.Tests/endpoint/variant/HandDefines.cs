using morvel.defines;

namespace Morvel.Tests.endpoint.variant;

/// <summary>Declarations written out by hand, id by id, as a server would put them in the login reply.</summary>
internal static class HandDefines
{
    public const int IntId = VariantDefines.BASE_TYPE_INT;
    public const int StrId = VariantDefines.BASE_TYPE_STRING;
    public const int ListId = VariantDefines.BASE_TYPE_LIST;
    public const int MapId = VariantDefines.BASE_TYPE_MAP;
    public const int SetId = VariantDefines.BASE_TYPE_SET;

    public static VariantVariableDefine Var(int name, int type, int key = 0, int value = 0) => new(name, type, key, value);

    public static VariantViewVariableDefine ViewVar(int name, int type, int key = 0, int value = 0, bool bind = false) => new(name, type, key, value, bind);

    public static VariantViewDefine View(int[] nameids, short clsindex, bool temp = false, List<VariantViewVariableDefine>? vars = null,
        List<VariantViewVariableDefine>? subs = null, List<VariantViewControlDefine>? ctrls = null) =>
        new(new VariantNameIds([.. nameids]), clsindex, temp, vars ?? [], subs ?? [], ctrls ?? []);

    /// <summary>Name ids 1 to 19 are "n1" to "n19"; 3 is "a" and 7 is "b".</summary>
    public static VariantDefines Of(List<VariantBeanDefine>? beans, params VariantViewDefine[] views)
    {
        var names = new Dictionary<int, string>();
        for (int i = 1; i < 20; i++)
            names[i] = "n" + i;
        names[3] = "a";
        names[7] = "b";
        return new VariantDefines(names, beans ?? [], [.. views]);
    }
}
