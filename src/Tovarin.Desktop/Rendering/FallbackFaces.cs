using System.Buffers.Binary;
using System.Runtime.InteropServices;
using HarfBuzzSharp;
using Tovarin.Platform.Diagnostics;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Tovarin.Desktop.Rendering;

/// <summary>
/// The fonts that draw what Quicksand lacks: Noto Sans for Greek, Cyrillic and other letters, Noto Sans
/// Arabic, Hebrew and Devanagari, Noto Sans SC for Chinese and Japanese, Noto Sans KR for Hangul. None is
/// read at start: a face is opened the first time a text needs one of its characters, and shaped by
/// HarfBuzz (joining, conjuncts, marks). Main thread only.
/// </summary>
internal sealed class FallbackFaces : IDisposable
{
    public const int Latin = 0, Arabic = 1, Hebrew = 2, Devanagari = 3, Cjk = 4, Hangul = 5;

    /// <summary>The shipped font of each face, in the order of the constants above.</summary>
    public static readonly string[] Files =
    {
        "Assets/Fonts/NotoSans-Bold.ttf",
        "Assets/Fonts/NotoSansArabic-Bold.ttf",
        "Assets/Fonts/NotoSansHebrew-Bold.ttf",
        "Assets/Fonts/NotoSansDevanagari-Bold.ttf",
        "Assets/Fonts/NotoSansSC-Bold.otf",
        "Assets/Fonts/NotoSansKR-Bold.otf",
    };

    private static readonly int[] LatinOnly = { Latin };
    private static readonly int[] ArabicFirst = { Arabic };
    private static readonly int[] HebrewFirst = { Hebrew, Latin };
    private static readonly int[] DevanagariFirst = { Devanagari, Latin };
    private static readonly int[] CjkFirst = { Cjk, Hangul };
    private static readonly int[] HangulFirst = { Hangul };
    private static readonly int[] Symbols = { Latin, Cjk };

    private readonly Func<string, byte[]> _read;
    private readonly ILog _log;
    private readonly Opened?[] _faces = new Opened?[Files.Length];
    private readonly bool[] _failed = new bool[Files.Length];
    private readonly Dictionary<int, int> _faceOf = new();
    private HbBuffer? _buffer;

    public FallbackFaces(Func<string, byte[]> read, ILog log)
    {
        _read = read;
        _log = log;
    }

    /// <summary>Faces opened so far (a figure for the log and the tests).</summary>
    public int OpenCount { get; private set; }

    /// <summary>The face that has the character, opening candidates as needed; -1 when none has it.</summary>
    public int FaceOf(int cp)
    {
        if (_faceOf.TryGetValue(cp, out int known))
            return known;
        int found = -1;
        foreach (int face in CandidatesOf(cp))
        {
            if (Open(face) is { } f && f.Font.TryGetGlyph((uint)cp, out _))
            {
                found = face;
                break;
            }
        }
        _faceOf[cp] = found;
        return found;
    }

    private static int[] CandidatesOf(int cp) => cp switch
    {
        >= 0x0590 and <= 0x05FF or >= 0xFB1D and <= 0xFB4F => HebrewFirst,
        >= 0x0600 and <= 0x06FF or >= 0x0750 and <= 0x077F or >= 0x0870 and <= 0x08FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF => ArabicFirst,
        >= 0x0900 and <= 0x097F or >= 0xA8E0 and <= 0xA8FF or >= 0x1CD0 and <= 0x1CFF => DevanagariFirst,
        >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F or >= 0xA960 and <= 0xA97F or >= 0xAC00 and <= 0xD7FF => HangulFirst,
        >= 0x2E80 and <= 0x2FDF or >= 0x3000 and <= 0x312F or >= 0x3190 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF => CjkFirst,
        >= 0x2000 and <= 0x2BFF or >= 0x3200 and <= 0x33FF => Symbols,
        _ => LatinOnly,
    };

    /// <summary>The face's HarfBuzz font (scaled to font units), opened on first use; null when it cannot be read.</summary>
    public Opened? Open(int face)
    {
        if (_faces[face] is { } open)
            return open;
        if (_failed[face])
            return null;
        try
        {
            var data = _read(Files[face]);
            _faces[face] = new Opened(data);
            OpenCount++;
            _log.Info($"fallback font {Path.GetFileName(Files[face])} opened for a character Quicksand lacks");
            return _faces[face];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            _failed[face] = true;
            _log.Warn($"cannot read the fallback font {Files[face]}: {e.Message}; its characters are drawn as boxes");
            return null;
        }
    }

    /// <summary>
    /// Shapes the code points from <paramref name="start"/> to <paramref name="end"/> (a run one face
    /// draws; the rest of the text is context) and hands each glyph, in reading order, to <paramref name="glyph"/>:
    /// the index of its character, glyph index, advance and offsets in font units, and whether it joins
    /// the glyph before. Returns the face's units per em; 0 when the face cannot be read.
    /// </summary>
    public int Shape(int face, ReadOnlySpan<int> text, int start, int end, List<ShapedGlyph> into)
    {
        into.Clear();
        if (Open(face) is not { } f)
            return 0;
        var buffer = _buffer ??= new HbBuffer();
        buffer.ClearContents();
        buffer.AddCodepoints(text, start, end - start);
        buffer.GuessSegmentProperties();
        f.Font.Shape(buffer);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        bool rtl = buffer.Direction == Direction.RightToLeft;
        int n = infos.Length;
        // Right-to-left runs come out in visual order: turned back to reading order here, and turned
        // again when the line is placed.
        for (int k = 0; k < n; k++)
        {
            int i = rtl ? n - 1 - k : k;
            uint cluster = infos[i].Cluster;
            bool joined = into.Count > 0 && into[^1].Cluster == cluster;
            into.Add(new ShapedGlyph((int)cluster, infos[i].Codepoint, positions[i].XAdvance, positions[i].XOffset, positions[i].YOffset, joined));
        }
        return f.UnitsPerEm;
    }

    public void Dispose()
    {
        _buffer?.Dispose();
        foreach (var face in _faces)
            face?.Dispose();
    }

    /// <summary>One glyph of a shaped run, in font units.</summary>
    internal readonly record struct ShapedGlyph(int Cluster, uint Glyph, int Advance, int OffsetX, int OffsetY, bool Joined);

    /// <summary>An opened face: its bytes pinned for HarfBuzz, which reads them in place.</summary>
    internal sealed class Opened : IDisposable
    {
        private readonly byte[] _data;
        private readonly Blob _blob;
        private readonly Face _face;

        public Opened(byte[] file)
        {
            _data = GC.AllocateUninitializedArray<byte>(file.Length, pinned: true);
            file.CopyTo(_data, 0);
            _blob = new Blob(Marshal.UnsafeAddrOfPinnedArrayElement(_data, 0), _data.Length, MemoryMode.ReadOnly);
            _face = new Face(_blob, 0);
            if (_face.GlyphCount == 0)
            {
                Dispose();
                throw new InvalidOperationException("it is not an OpenType font");
            }
            UnitsPerEm = Math.Max(16, _face.UnitsPerEm);
            Font = new Font(_face);
            Font.SetScale(UnitsPerEm, UnitsPerEm);
            Font.SetFunctionsOpenType();
        }

        public Font Font { get; private set; } = null!;
        public int UnitsPerEm { get; }

        /// <summary>The face's line ascent and descent (hhea, as raylib's rasteriser reads them), font units.</summary>
        public (int Ascent, int Descent) LineMetrics()
        {
            using var table = _face.ReferenceTable(new Tag('h', 'h', 'e', 'a'));
            var bytes = table.AsSpan();
            if (bytes.Length < 8)
                return (UnitsPerEm, 0);
            return (BinaryPrimitives.ReadInt16BigEndian(bytes[4..]), BinaryPrimitives.ReadInt16BigEndian(bytes[6..]));
        }

        public void Dispose()
        {
            Font?.Dispose();
            _face.Dispose();
            _blob.Dispose();
        }
    }
}
