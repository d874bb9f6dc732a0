using Platform;
using Scripting;

// Runs one Lua chunk in a headless host and ends it, for tests that must see the process survive what
// the chunk does. args: the persistent data folder, the chunk. The global "state" is the state itself.
// Exit 0: the chunk ran; 3: it raised a Lua error (printed); anything else: the process did not survive.
var paths = ApplicationPaths.Default() with { PersistentDataPath = args[0] };
var code = 0;
using (var host = new GameHost(new HeadlessBackend(), new GameHostOptions { Paths = paths }))
{
    var state = new LuaState();
    state.RegisterAssembly(typeof(GameObject).Assembly);
    state.RegisterAssembly(typeof(LuaState).Assembly);
    state.SetGlobal("state", state);
    try
    {
        foreach (var result in state.DoString(args[1], "child"))
            Console.Out.WriteLine("result: " + result);
    }
    catch (LuaException e)
    {
        Console.Out.WriteLine("lua error: " + e.Message);
        code = 3;
    }
    host.RunFrame();
    state.Dispose();
}
return code;
