using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// The game's sprites by name, filled by game code at start-up; the host walks it (or the sprites the
/// scene uses) to make textures. Names are case-sensitive and unique; enumeration is in the order added.
/// </summary>
public sealed class SpriteLibrary : IEnumerable<Sprite>
{
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> _inOrder = new();

    public int Count => _inOrder.Count;

    /// <summary>Adds a sprite; a second sprite of the same name is an error.</summary>
    public Sprite Add(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (!_byName.TryAdd(sprite.Name, sprite))
        {
            throw new InvalidOperationException($"The sprite library already holds a sprite named '{sprite.Name}'.");
        }

        _inOrder.Add(sprite);
        return sprite;
    }

    /// <summary>Makes a sprite of <paramref name="bitmap"/> and adds it.</summary>
    public Sprite Add(string name, Bitmap bitmap, float pixelsPerUnit = 100f, Vector2? pivot = null, SpriteBorder border = default) =>
        Add(new Sprite(name, bitmap, pixelsPerUnit, pivot, border));

    /// <summary>The sprite of that name; throws <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    public Sprite Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out var sprite)
            ? sprite
            : throw new KeyNotFoundException($"The sprite library holds no sprite named '{name}'.");
    }

    public bool TryGet(string name, [MaybeNullWhen(false)] out Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _byName.TryGetValue(name, out sprite);
    }

    public bool Contains(string name) => _byName.ContainsKey(name);

    public bool Remove(string name)
    {
        if (!_byName.Remove(name, out var sprite)) return false;
        _inOrder.Remove(sprite);
        return true;
    }

    public IEnumerator<Sprite> GetEnumerator() => _inOrder.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
