using System.Globalization;
using morvel.endpoint;

namespace VantorLib.Net;

/// <summary>The generated view packages the scripts' sessions serve: registered by the program before the scripts start.</summary>
/// <remarks>Main thread only once the scripts run. Every session made after a registration shows its views.</remarks>
public static class GameViewPackages
{
    private static readonly List<View.StaticManager> s_packages = new();

    /// <summary>The packages in the order they were registered.</summary>
    public static View.StaticManager[] packages => s_packages.ToArray();

    /// <summary>Adds a package; its views come with the next session.</summary>
    /// <exception cref="ArgumentException">A package of that provider is registered already.</exception>
    public static void Register(View.StaticManager package)
    {
        ArgumentNullException.ThrowIfNull(package);
        int pvid = package.getProviderId();
        if (s_packages.Exists(p => p.getProviderId() == pvid))
            throw new ArgumentException("a view package of provider " + pvid.ToString(CultureInfo.InvariantCulture) + " is registered already");
        s_packages.Add(package);
    }

    static GameViewPackages() => HostReset.Register(Clear);

    /// <summary>Forgets every package (sessions then show no generated views).</summary>
    public static void Clear() => s_packages.Clear();
}
