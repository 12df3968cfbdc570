using System.Collections;
using Tovarin.Platform.Media;

namespace Tovarin.Game.Content.Pictures;

/// <summary>A fixed list of pictures, each painted the first time it is read and kept for the run.</summary>
internal sealed class LazyPictures : IReadOnlyList<Picture>
{
    private readonly Lazy<Picture>[] _items;

    public LazyPictures(int count, Func<int, Picture> paint)
    {
        _items = new Lazy<Picture>[count];
        for (int i = 0; i < count; i++)
        {
            int index = i;
            _items[i] = new Lazy<Picture>(() => paint(index));
        }
    }

    public int Count => _items.Length;

    public Picture this[int index] => _items[index].Value;

    public IEnumerator<Picture> GetEnumerator()
    {
        for (int i = 0; i < _items.Length; i++)
            yield return _items[i].Value;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
