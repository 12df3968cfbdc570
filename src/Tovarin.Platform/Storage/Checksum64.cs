using System.Numerics;
using System.Runtime.InteropServices;

namespace Tovarin.Platform.Storage;

/// <summary>
/// A fast 64-bit checksum for the caches of the data folder: any changed, lost or added byte changes it
/// (with near certainty). It guards against accidents, not attackers; a cryptographic hash would load a
/// library of several megabytes for that.
/// </summary>
public static class Checksum64
{
    public static ulong Of(ReadOnlySpan<byte> data)
    {
        const ulong K1 = 0x9E3779B185EBCA87, K2 = 0xC2B2AE3D27D4EB4F, K3 = 0x165667B19E3779F9;
        ulong h = K3 ^ ((ulong)data.Length * K1);
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (ulong w in words)
            h = BitOperations.RotateLeft(h ^ (w * K2), 31) * K1;
        for (int i = words.Length * 8; i < data.Length; i++)
            h = BitOperations.RotateLeft(h ^ (data[i] * K3), 11) * K1;
        h ^= h >> 33;
        h *= K2;
        h ^= h >> 29;
        h *= K3;
        return h ^ (h >> 32);
    }

    /// <summary>The checksum of a text's UTF-8 bytes: a key made from what a cached thing is made from.</summary>
    public static ulong Of(string text) => Of(System.Text.Encoding.UTF8.GetBytes(text));
}
