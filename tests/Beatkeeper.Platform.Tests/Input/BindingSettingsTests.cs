/*
 * Checks that bindings kept in the settings file survive a reopening, and that unusable content
 * costs no more than the part it affects. Open plays one program start: a fresh InputBindings is
 * attached to a SettingsFile in the same temp folder, so a later Open has to get its values from
 * disk. No test calls a save, so the attachment itself must store each change. Messages collect in
 * _log, where the tests look for them.
 */
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Tests.Shared;

namespace Beatkeeper.Platform.Tests.Input;

public sealed class BindingSettingsTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly MemoryLogSink _log = new();
    private readonly DataFolder _folder;

    public BindingSettingsTests() => _folder = new DataFolder(_temp.Path);

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Bindings_survive_a_restart_of_the_store()
    {
        var first = Open();
        Assert.True(first.TryReplace(InputAction.Pause, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), out _));
        Assert.True(first.TryAdd(InputAction.Confirm, InputBinding.Of(GamepadButton.X), out _));
        Assert.True(first.Remove(InputAction.GoUpLeft, InputBinding.Of(Key.Q)));

        var second = Open();
        foreach (var action in InputActions.All) Assert.Equal(first.For(action), second.For(action));
        Assert.Equal(InputBinding.Of(Key.P), second.For(InputAction.Pause)[0]);

        second.ResetToDefaults();
        // A third start proves that the reset was stored too and did not only change the bindings
        // in memory.
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), Open().For(InputAction.Pause));
    }

    /// <summary>
    /// "[1,2]" is valid JSON but not an object, and it gets the same treatment as text that does
    /// not parse.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void A_damaged_settings_file_is_moved_aside_and_the_defaults_apply(string content)
    {
        File.WriteAllText(_temp.File(SettingsFile.DefaultFileName), content);

        var bindings = Open();

        Assert.Equal(InputBindings.DefaultsFor(InputAction.Pause), bindings.For(InputAction.Pause));
        Assert.False(File.Exists(_temp.File(SettingsFile.DefaultFileName)));
        // The end of the name varies, hence the wildcard. Assert.Single also demands that there is
        // just one such copy.
        var aside = Directory.GetFiles(_temp.Path, SettingsFile.DefaultFileName + ".corrupt-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(aside)));
        Assert.Contains(_log.Lines, l => l.Contains("moved aside", StringComparison.Ordinal));
    }

    [Fact]
    public void What_cannot_be_used_in_a_stored_file_is_skipped_and_named_and_the_rest_is_kept()
    {
        File.WriteAllText(_temp.File(SettingsFile.DefaultFileName),
            """{"bindings":{"Pause":["Key:P","Key:Nope",3],"GoLeft":["Key:P","Key:J"],"Dance":["Key:K"],"Back":"Key:B"}}""");

        var bindings = Open();

        // A stored list replaces the defaults instead of adding to them, so Start is gone from
        // Pause. GoLeft loses Key:P because Pause already holds it, but keeps J. Back holds a
        // string instead of a list and Confirm is absent, so both fall back to their defaults.
        Assert.Equal([InputBinding.Of(Key.P)], bindings.For(InputAction.Pause));
        Assert.Equal([InputBinding.Of(Key.J)], bindings.For(InputAction.GoLeft));
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Back), bindings.For(InputAction.Back));
        Assert.Equal(InputBindings.DefaultsFor(InputAction.Confirm), bindings.For(InputAction.Confirm));
        foreach (string named in new[] { "Key:Nope", "'3'", "already used by Pause", "Dance", "Back holds no list" })
            Assert.Contains(_log.Lines, l => l.Contains(named, StringComparison.Ordinal));
    }

    private InputBindings Open()
    {
        var bindings = new InputBindings();
        BindingSettings.Attach(bindings, SettingsFile.Open(_folder, new Logger(_log)), new Logger(_log));
        return bindings;
    }
}
