using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Tovarin.Platform.Storage;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The rasterised font atlases kept in the data folder, so a start reads them instead of rasterising the
/// font again (about 0.2 s). The file names the font, sizes and characters it was made from by a hash and
/// ends with a checksum of its contents: a cache made from other inputs, cut short or damaged is refused
/// and made again, never trusted. The hash is our own: a cryptographic one would load a library of
/// several megabytes for a check against accidents.
/// </summary>
internal static class FontCache
{
    public const string FileName = "font-atlas.cache";

    private const uint Magic = 0x43464F54; // "TOFC"
    private const int FormatVersion = 2;
    private const int MaxFileBytes = 64 << 20;
    private const int HashBytes = 8;

    /// <summary>What the atlases are made from: the font's bytes, the sizes, the characters, the format.</summary>
    public static byte[] KeyOf(byte[] ttf, int[] sizes, int[] codepoints)
    {
        var numbers = new int[sizes.Length + codepoints.Length + 1];
        numbers[0] = FormatVersion;
        sizes.CopyTo(numbers, 1);
        codepoints.CopyTo(numbers, 1 + sizes.Length);
        ulong h = Checksum(ttf) ^ BitOperations.RotateLeft(Checksum(MemoryMarshal.AsBytes(numbers.AsSpan())), 17);
        var key = new byte[HashBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(key, Checksum(BitConverter.GetBytes(h)));
        return key;
    }

    /// <summary>A 64-bit checksum that any changed, lost or added byte changes (with near certainty).</summary>
    internal static ulong Checksum(ReadOnlySpan<byte> data) => Checksum64.Of(data);

    /// <summary>
    /// The atlases in the file when it was made from the same key and is whole; otherwise null and why
    /// (null reason: there is no file).
    /// </summary>
    public static FontAtlas.Raster[]? TryRead(string path, byte[] key, int glyphCount, out string? problem)
    {
        problem = null;
        byte[] data;
        try
        {
            // Only a regular file of a sane size, never through a link: a pipe or device planted here must
            // not hang or flood the start.
            data = SafeFile.ReadAll(path, MaxFileBytes, followLinks: false);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it cannot be read: " + e.Message;
            return null;
        }
        try
        {
            return Parse(data, key, glyphCount, out problem);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException or OutOfMemoryException)
        {
            problem = "it does not hold what it says: " + e.Message;
            return null;
        }
    }

    private static FontAtlas.Raster[]? Parse(byte[] data, byte[] key, int glyphCount, out string? problem)
    {
        problem = null;
        if (data.Length < 16 + HashBytes * 2)
        {
            problem = $"it is cut short ({data.Length} bytes)";
            return null;
        }
        var body = data.AsSpan(0, data.Length - HashBytes);
        if (Checksum(body) != BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(data.Length - HashBytes)))
        {
            problem = "its contents do not match their checksum (cut short or damaged)";
            return null;
        }
        var r = new Reader(data, body.Length);
        if (r.U32() != Magic || r.I32() != FormatVersion)
        {
            problem = "it is not a font atlas cache of this version";
            return null;
        }
        if (!r.Bytes(HashBytes).SequenceEqual(key))
        {
            problem = "it was made from another font, sizes or characters";
            return null;
        }
        int count = r.I32();
        if (count is < 1 or > 16)
        {
            problem = $"it claims {count} atlases";
            return null;
        }
        var rasters = new FontAtlas.Raster[count];
        for (int k = 0; k < count; k++)
        {
            int baseSize = r.I32(), padding = r.I32(), glyphs = r.I32(), width = r.I32(), height = r.I32(), levels = r.I32();
            if (glyphs != glyphCount || baseSize is < 1 or > 1024 || padding is < 0 or > 256 ||
                width is < 1 or > 16384 || height is < 1 or > 16384 || levels != MipChain.LevelCount(width, height))
            {
                problem = $"atlas {k + 1} has an impossible shape";
                return null;
            }
            var raster = new FontAtlas.Raster(baseSize, padding, glyphs);
            r.Floats(raster.OffsetX);
            r.Floats(raster.OffsetY);
            r.Floats(raster.Advance);
            r.Floats(raster.RecX);
            r.Floats(raster.RecY);
            r.Floats(raster.RecW);
            r.Floats(raster.RecH);
            for (int i = 0; i < glyphs; i++)
            {
                raster.Present[i] = r.Byte() != 0;
                // A glyph must lie inside its atlas, or drawing would sample its neighbours.
                if (raster.RecX[i] < 0 || raster.RecY[i] < 0 || raster.RecW[i] < 0 || raster.RecH[i] < 0 ||
                    !(raster.RecX[i] + raster.RecW[i] <= width) || !(raster.RecY[i] + raster.RecH[i] <= height))
                {
                    problem = $"atlas {k + 1} places a glyph outside itself";
                    return null;
                }
            }
            int bytes = MipChain.TotalBytes(width, height, 2);
            if (r.I32() != bytes)
            {
                problem = $"atlas {k + 1} has the wrong number of pixels";
                return null;
            }
            // The atlases keep pointing into the file's bytes: no copy, and all of it goes once they are uploaded.
            raster.SetPixels(data, r.Take(bytes), bytes, width, height, levels);
            rasters[k] = raster;
        }
        if (!r.AtEnd)
        {
            problem = "it has bytes after its last atlas";
            return null;
        }
        return rasters;
    }

    /// <summary>Writes the atlases beside the final name and moves them over it, so no reader sees half a file.</summary>
    public static void Write(string path, byte[] key, IReadOnlyList<FontAtlas.Raster> rasters)
    {
        using var body = new MemoryStream();
        using (var w = new BinaryWriter(body, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(FormatVersion);
            w.Write(key);
            w.Write(rasters.Count);
            foreach (var raster in rasters)
            {
                w.Write(raster.BaseSize);
                w.Write(raster.Padding);
                w.Write(raster.Count);
                w.Write(raster.Width);
                w.Write(raster.Height);
                w.Write(raster.Levels);
                foreach (var column in new[] { raster.OffsetX, raster.OffsetY, raster.Advance, raster.RecX, raster.RecY, raster.RecW, raster.RecH })
                {
                    foreach (float v in column)
                        w.Write(v);
                }
                foreach (bool present in raster.Present)
                    w.Write((byte)(present ? 1 : 0));
                w.Write(raster.PixelSpan.Length);
                w.Write(raster.PixelSpan);
            }
        }
        Span<byte> sum = stackalloc byte[HashBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(body.GetBuffer().AsSpan(0, (int)body.Length)));
        body.Write(sum);
        // A fresh name created new: never written through a planted link, and a kill leaves only a
        // temporary file that the next start removes.
        string temp = TemporaryFiles.Beside(path);
        try
        {
            using (var file = SafeFile.CreateNew(temp))
                file.Write(body.GetBuffer(), 0, (int)body.Length);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Harmless: the next start removes it.
            }
            throw;
        }
    }

    /// <summary>Little-endian fields from the front of a file's bytes; reading past the end throws ArgumentException.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _at;

        public Reader(byte[] data, int length)
        {
            _data = data.AsSpan(0, length);
            _at = 0;
        }

        public readonly bool AtEnd => _at == _data.Length;

        public ReadOnlySpan<byte> Bytes(int n) => _data.Slice(Take(n), n);

        /// <summary>Skips n bytes, returning where they start.</summary>
        public int Take(int n)
        {
            if (n < 0 || n > _data.Length - _at)
                throw new ArgumentException($"a field runs past the end at byte {_at}");
            int start = _at;
            _at += n;
            return start;
        }

        public byte Byte() => Bytes(1)[0];
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));

        public void Floats(float[] into)
        {
            var bytes = Bytes(into.Length * 4);
            for (int i = 0; i < into.Length; i++)
                into[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.Slice(i * 4, 4));
        }
    }
}
