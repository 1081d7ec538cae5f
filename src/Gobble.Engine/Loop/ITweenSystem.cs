namespace Gobble.Engine.Loop;

/// <summary>Advanced once per frame in the tween phase, with the frame's scaled and unscaled delta times.</summary>
public interface ITweenSystem
{
    void Tick(float scaledDelta, float unscaledDelta);
}
