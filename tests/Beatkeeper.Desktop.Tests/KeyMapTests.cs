/*
 * Checks KeyMap, which pairs the engine's keys with Raylib's, from three sides: the table as a
 * whole, the character each printable key types, and the name of each key. The expected values are
 * built here from the characters and names and not read from KeyMap, so a wrong pair in the table
 * fails at least one theory.
 */
using Beatkeeper.Desktop.Input;
using Beatkeeper.Platform.Input;
using Raylib_cs;

namespace Beatkeeper.Desktop.Tests;

public sealed class KeyMapTests
{
    [Fact]
    public void Every_engine_key_has_its_own_raylib_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Compared as sequences: KeyMap.All must hold each key once and in the order of the enum's
        // values, so a new Key needs its entry at the matching place.
        Assert.Equal(keys, KeyMap.All.Select(p => p.Key));
        Assert.DoesNotContain(KeyboardKey.Null, KeyMap.All.Select(p => p.Raylib));
        // Two engine keys sharing a Raylib key would make the distinct count smaller than the
        // table.
        Assert.Equal(KeyMap.All.Count, KeyMap.All.Select(p => p.Raylib).Distinct().Count());
    }

    // Raylib numbers a printable key by the character it types (upper case for letters).
    public static TheoryData<Key, char> Typed()
    {
        var data = new TheoryData<Key, char>();
        // Relies on the letters being consecutive in Key, as the digits must be in the next loop:
        // i = 2 pairs the key two after A with 'C'.
        for (int i = 0; i < 26; i++) data.Add(Key.A + i, (char)('A' + i));
        for (int i = 0; i < 10; i++) data.Add(Key.Digit0 + i, (char)('0' + i));
        foreach (var (key, typed) in new[]
        {
            (Key.Space, ' '), (Key.Minus, '-'), (Key.Equals, '='), (Key.LeftBracket, '['), (Key.RightBracket, ']'),
            (Key.Backslash, '\\'), (Key.Semicolon, ';'), (Key.Apostrophe, '\''), (Key.Comma, ','), (Key.Period, '.'),
            (Key.Slash, '/'), (Key.Grave, '`'),
        })
        {
            data.Add(key, typed);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Typed))]
    public void A_printable_key_sends_the_raylib_code_of_the_character_it_types(Key key, char typed) =>
        Assert.Equal(typed, (int)KeyMap.ToRaylib(key));

    public static TheoryData<Key> EveryKey()
    {
        var data = new TheoryData<Key>();
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None)) data.Add(key);
        return data;
    }

    // Raylib's own names, but for its short keypad prefix and a handful of other spellings.
    private static readonly Dictionary<string, string> RaylibSpelling = new()
    {
        ["Equals"] = "Equal", ["Menu"] = "KeyboardMenu", ["KeypadEquals"] = "KpEqual",
    };

    [Theory]
    [MemberData(nameof(EveryKey))]
    public void Every_key_sends_the_raylib_key_of_its_name(Key key)
    {
        string name = key.ToString();
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        // The spelling table is asked first because its entries can match a later rule:
        // KeypadEquals would otherwise become KpEquals instead of KpEqual. Digit0 ends in '0',
        // which picks index 0, "Zero".
        string raylib = RaylibSpelling.TryGetValue(name, out var spelled) ? spelled
            : name.StartsWith("Digit", StringComparison.Ordinal) ? digits[name[^1] - '0']
            : name.StartsWith("Keypad", StringComparison.Ordinal) ? "Kp" + name["Keypad".Length..]
            : name;

        // Enum.Parse throws on a name Raylib does not have, so a key with a new odd spelling fails
        // here until it is added to RaylibSpelling.
        Assert.Equal(Enum.Parse<KeyboardKey>(raylib), KeyMap.ToRaylib(key));
    }
}
