using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The rising "+N" text of a swallowed object; pooled by the resource manager.</summary>
public sealed class EffectExp : Component
{
    public Label text = null!;

    Action<float>? _setY;
    Action? _done;

    public void SetText(int value) => text.text = NumberText.PlusOf(value);

    public RectTransform rectTransform => text.rectTransform;

    /// <summary>Rises from <paramref name="fromY"/> to <paramref name="toY"/> over <paramref name="seconds"/> on the game clock, then goes back to its pool.</summary>
    public void Rise(float fromY, float toY, float seconds)
    {
        _setY ??= y => rectTransform.anchoredPosition = new Vector2(rectTransform.anchoredPosition.X, y);
        _done ??= () => Root.Instance?.resources.SetEffectExp(this);
        Tweens.FromTo(_setY, fromY, toY, seconds).SetTarget(rectTransform).OnComplete(_done);
    }

    protected override void OnCloned(Component source)
    {
        _setY = null;
        _done = null;
    }
}
