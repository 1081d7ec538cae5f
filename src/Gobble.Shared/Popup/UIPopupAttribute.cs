namespace Gobble.Shared;

/// <summary>Names a popup class's template: the asset address the popup manager loads it from.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class UIPopupAttribute : Attribute
{
    public readonly string className;

    public UIPopupAttribute(string className) => this.className = className;
}
