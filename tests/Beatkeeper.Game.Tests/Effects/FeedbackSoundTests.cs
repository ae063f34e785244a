/*
 * Plays a score game, causes one catch and one miss, and reads the state of the two voices after
 * each frame. Both voices belong to FeedbackSounds and get their loudness from the effects volume
 * in the preferences.
 */
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tests.Score;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Effects;

/// <summary>The catch and miss sounds: started in the frame of the catch or miss, on the effects volume.</summary>
public sealed class FeedbackSoundTests
{
    [Fact]
    public void A_catch_and_a_miss_each_start_their_sound_in_their_frame_on_the_effects_group()
    {
        using var game = ScoreGame.Playing();
        var sounds = game.Find<FeedbackSounds>();
        var catchVoice = sounds.CatchVoice!;
        var missVoice = sounds.MissVoice!;
        // Ten uneventful frames show that neither sound starts by itself.
        game.Steps(10);
        Assert.False(catchVoice.IsPlaying);
        Assert.False(missVoice.IsPlaying);

        game.Catches(1);
        game.Step();
        Assert.True(catchVoice.IsPlaying);
        Assert.False(missVoice.IsPlaying);
        Assert.Equal(0, catchVoice.PreciseTime, 9); // heard from this frame's time on

        game.Misses(1);
        game.Step();
        Assert.True(missVoice.IsPlaying);
        Assert.Equal(AudioGroup.Effects, catchVoice.Group);
        Assert.Equal(AudioGroup.Effects, missVoice.Group);
        // The gain is the product of the sound's own level and the player's volume.
        Assert.Equal(FeedbackSounds.Level * PlayerPreferences.DefaultEffectsVolume, game.Engine.Audio.GainOf(catchVoice), 4);

        game.Preferences.EffectsVolume = 0f;
        // No step is taken after the change, so the volume must act at once, even on voices
        // already started.
        Assert.Equal(0f, game.Engine.Audio.GainOf(catchVoice));
        Assert.Equal(0f, game.Engine.Audio.GainOf(missVoice));
    }
}
