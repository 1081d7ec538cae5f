namespace Gobble;

/// <summary>The level of an object: the experience it gives when swallowed.</summary>
public sealed class ItemLevelScriptableObject
{
    public ushort level = 1;
}
