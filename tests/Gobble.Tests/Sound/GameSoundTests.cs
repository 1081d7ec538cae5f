/*
 * Plays the real game headless and checks which clips it starts, reading the device-less channels
 * behind SoundManager's sources. Heard turns the channels' one-shot counts into a list of clip
 * names, and each Take covers what was started since the one before.
 */
using Gobble.Engine.Audio;
using Gobble.Engine.Input;
using Gobble.Shared;
using Gobble.Tests.UI;
using Xunit;

namespace Gobble.Tests.Sound;

/// <summary>What the real game plays, headless, with its own clips from content/audio.</summary>
public sealed class GameSoundTests
{
    /// <summary>The effects started since the last look, in order (the sources rotate strictly).</summary>
    internal sealed class Heard(SoundManager m)
    {
        /// <summary>
        /// Together these mark a position: the effects counted so far, and the source that the next
        /// effect will use.
        /// </summary>
        int _seen = Total(m), _next = m.effectPlayIdx;

        static int Total(SoundManager m) => m.effectSources.Sum(s => ((DevicelessChannel)s.channel).oneShotsPlayed);

        public List<string> Take()
        {
            var count = Total(m) - _seen;
            // A channel remembers only its last one-shot, so more than one round of the sources
            // could not be read back. From source 8, three effects are read from 8, 9 and 0.
            Assert.InRange(count, 0, SoundManager.EffectSourceCount);
            var names = new List<string>();
            for (var j = 0; j < count; j++) names.Add(((DevicelessChannel)m.effectSources[(_next + j) % 10].channel).lastOneShot!.name);
            _seen += count;
            _next = m.effectPlayIdx;
            return names;
        }
    }

    [Fact]
    public void The_music_already_plays_under_the_loading_screen()
    {
        using var game = new GameFixture();
        game.host.Step();
        Assert.True(game.root.uiLoading.sceneObject.activeSelf);
        Assert.True(SoundManager.Instance!.bgmSource is { isPlaying: true, clip.name: "2" });
    }

    [Fact]
    public void Music_from_the_lobby_a_click_and_the_chime_at_start_a_pop_per_swallow_and_the_jingle_at_game_over()
    {
        using var s = new ScreenFixture();
        var m = SoundManager.Instance!;
        var music = m.bgmSource!;
        Assert.True(music.isPlaying);
        Assert.Equal("2", music.clip!.name);
        Assert.True(music.clip.streamed);
        Assert.True(music.time > 0);
        var heard = new Heard(m);

        s.StartPlay();
        Assert.Equal(["BUTTON_01", "YOUR_HOLE"], heard.Take());

        // The cherry stands just ahead of the hole.
        Engine.Input.Input.Synthetic.HoldKey(Key.Up);
        // Take consumes what it reports, so the wait ends at a look that finds exactly one new
        // effect, the pop.
        try { Assert.True(s.host.RunUntil(() => heard.Take() is ["FALL"], 5), "no pop for the swallowed cherry"); }
        finally { Engine.Input.Input.Synthetic.ReleaseKey(Key.Up); }
        // The index points at the next source, so adding 9 modulo 10 gives the one just used: 3
        // leads to 2.
        var pitch = ((DevicelessChannel)m.effectSources[(m.effectPlayIdx + 9) % 10].channel).lastOneShotPitch;
        Assert.InRange(pitch, 0.9f, 1.1f);

        s.RunOutOfTime();
        Assert.Equal(["GAME_OVER"], heard.Take());
        s.Click(s.UI.over.quitBtn);
        Assert.Equal(["BUTTON_01"], heard.Take());
        Assert.True(music.isPlaying);
    }
}
