namespace Scripting;

/// <summary>A host module loader: gives the chunk bytes for a module name, or null to let the next searcher try.</summary>
/// <remarks>The loader may change <paramref name="filepath"/>; the changed text names the chunk.</remarks>
public delegate byte[]? LuaModuleLoader(ref string filepath);
