namespace Gobble;

/// <summary>What a path on the ground is laid with.</summary>
public enum GroundPathKind { Dirt, Stone }
