using System.Reflection;

namespace Tovarin.Platform.Media;

/// <summary>
/// Files the program ships with (font, emoji, licences), kept inside its assemblies as resources named
/// "Assets/...", so a single-file release needs nothing beside it and runs from any folder.
/// </summary>
public static class ShippedFiles
{
    /// <summary>The bytes of the shipped file <paramref name="name"/> ("Assets/Fonts/x.ttf") of the assembly.</summary>
    /// <exception cref="FileNotFoundException">The assembly holds no such file.</exception>
    public static byte[] Read(Assembly owner, string name)
    {
        ArgumentNullException.ThrowIfNull(owner);
        using var stream = owner.GetManifestResourceStream(name)
            ?? throw new FileNotFoundException($"{owner.GetName().Name} ships no file {name}", name);
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return data;
    }

    /// <summary>The names of the shipped files of the assembly under a folder ("Assets/Emoji/"), sorted.</summary>
    public static IReadOnlyList<string> Names(Assembly owner, string folder)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var names = owner.GetManifestResourceNames().Where(n => n.StartsWith(folder, StringComparison.Ordinal)).ToList();
        names.Sort(StringComparer.Ordinal);
        return names;
    }
}
