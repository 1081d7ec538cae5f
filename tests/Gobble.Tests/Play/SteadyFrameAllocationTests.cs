using Gobble.Engine.Input;
using Xunit;
using Xunit.Abstractions;

namespace Gobble.Tests.Play;

/// <summary>
/// The steady frame allocates nothing: a steered play and the built-in player on stage 1, each over a reload of
/// the stage, counted frame by frame after a warm-up (allocation counts do not depend on the machine's speed).
/// What is left comes with events, not with frames: a swallow's effects, a body that starts to fall.
/// </summary>
public sealed class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    const int Frames = 600;

    [Theory]
    [InlineData(false, 0.01)]
    [InlineData(true, 0.15)]
    public void Frames_after_warm_up_allocate_nothing_but_on_rare_events(bool builtInPlayer, double mostFramesAllocating)
    {
        using var game = new GameFixture();
        game.RunToLobby();
        var frame = 0;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++, frame++)
            {
                if (!builtInPlayer) Steer(frame);
                game.host.Step();
            }
        }
        if (builtInPlayer) Autoplayer.Attach();
        else game.root.PlayGame();
        Run(300);
        game.root.Retry();
        Run(180);

        long total = 0;
        var allocating = 0;
        for (var i = 0; i < Frames; i++, frame++)
        {
            if (!builtInPlayer) Steer(frame);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.host.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            if (bytes > 0) allocating++;
        }
        foreach (var k in Turns) Engine.Input.Input.Synthetic.ReleaseKey(k);
        output.WriteLine($"{allocating} of {Frames} frames allocated, {total} B in all");
        Assert.True(Root.Game.isPlaying, "still playing: the frames measured were play frames");
        Assert.True(allocating <= mostFramesAllocating * Frames, $"{allocating} of {Frames} frames allocated ({total} B in all)");
    }

    static readonly Key[] Turns = { Key.Up, Key.Right, Key.Down, Key.Left };

    /// <summary>Round and round, a second on each arrow key, so the hole keeps crossing the ground.</summary>
    static void Steer(int frame)
    {
        if (frame % 60 != 0) return;
        foreach (var k in Turns) Engine.Input.Input.Synthetic.ReleaseKey(k);
        Engine.Input.Input.Synthetic.HoldKey(Turns[frame / 60 % Turns.Length]);
    }
}
