using System.Reflection;

namespace Umbrix.Engine;

/// <summary>Content an assembly adds to the asset registry: pictures, sounds, providers.</summary>
public interface IAssetPack
{
    /// <summary>Adds the content (called once, before the first asset look-up).</summary>
    void Install();
}

/// <summary>Names the <see cref="IAssetPack"/> of the assembly it is placed on.</summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class AssetPackAttribute(Type pack) : Attribute
{
    public Type Pack => pack;
}

/// <summary>
/// Finds and installs the asset packs of the program's assemblies (those named Umbrix* beside the
/// program, loaded here if nothing has loaded them yet), so the engine needs no call from the game.
/// </summary>
internal static class AssetPacks
{
    internal static void InstallAll()
    {
        var assemblies = ProgramAssemblies();
        assemblies.Sort(static (a, b) => string.CompareOrdinal(a.GetName().Name, b.GetName().Name));
        foreach (var asm in assemblies)
        {
            foreach (var attr in asm.GetCustomAttributes<AssetPackAttribute>())
            {
                try
                {
                    if (Activator.CreateInstance(attr.Pack) is IAssetPack pack) pack.Install();
                    else Debug.LogError($"Asset pack {attr.Pack.FullName} of {asm.GetName().Name} is not an IAssetPack; its content is left out.");
                }
                catch (Exception e)
                {
                    Debug.LogError($"Asset pack {attr.Pack.FullName} of {asm.GetName().Name} failed to install ({e.GetBaseException().Message}); its content is left out.");
                }
            }
        }
    }

    static List<Assembly> ProgramAssemblies()
    {
        var result = new List<Assembly>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            string n = asm.GetName().Name ?? "";
            if (asm.IsDynamic || !n.StartsWith("Umbrix", StringComparison.Ordinal) || !names.Add(n)) continue;
            result.Add(asm);
        }
        try
        {
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory, "Umbrix*.dll"))
            {
                string n = Path.GetFileNameWithoutExtension(file);
                if (names.Contains(n)) continue;
                try
                {
                    result.Add(Assembly.Load(AssemblyName.GetAssemblyName(file)));
                    names.Add(n);
                }
                catch (Exception e) when (e is BadImageFormatException or FileLoadException or FileNotFoundException) { }
            }
        }
        catch (IOException) { }
        return result;
    }
}
