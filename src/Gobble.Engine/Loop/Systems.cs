namespace Gobble.Engine.Loop;

/// <summary>Runs once per physics step, after the fixed-step subscriptions (the physics world).</summary>
public interface IFixedStepSystem { void Step(float dt); }

/// <summary>Advances animations once per frame on the game clock and the unscaled clock.</summary>
public interface ITweenSystem { void Tick(float scaledDelta, float unscaledDelta); }

/// <summary>Reads input at the start of a frame (window events, pointer, keys, the UI event system).</summary>
public interface IInputSystem { void Poll(); }

/// <summary>Draws the frame.</summary>
public interface IRenderer { void Render(); }
