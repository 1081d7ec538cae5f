using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>The icon that flies from a swallowed goal object to its goal cell; pooled by the resource manager.</summary>
public sealed class FlyObject : Component
{
    public Image img = null!;

    CellGoalObject? _cell;
    Action<Vector2>? _setPos;
    Action? _landed;

    public RectTransform rectTransform => img.rectTransform;

    /// <summary>Shows the kind's icon from the UI atlas at the image's current size; a kind the atlas lacks flies unseen.</summary>
    public void SetImg(Config.OBSTACLE_TYPE type)
    {
        img.sprite = Root.Instance?.resources.GetSprite(ResourceManager.ATLAS.UI, NumberText.ObstacleSprite(type));
        // An image without a sprite would draw a plain white box.
        img.enabled = img.sprite != null;
    }

    /// <summary>Flies from <paramref name="from"/> to <paramref name="to"/> on the game clock; on landing the cell redraws its count and jolts.</summary>
    public void FlyTo(Vector2 from, Vector2 to, float seconds, CellGoalObject cell)
    {
        _cell = cell;
        _setPos ??= p => rectTransform.anchoredPosition = p;
        _landed ??= Landed;
        Tweens.FromTo(_setPos, from, to, seconds).SetTarget(rectTransform).OnComplete(_landed);
    }

    void Landed()
    {
        var cell = _cell;
        _cell = null;
        if (cell != null && cell.IsAlive)
        {
            cell.DrawCount();
            cell.Shake();
        }
        Root.Instance?.resources.SetFlyObject(this);
    }

    protected override void OnCloned(Component source)
    {
        _cell = null;
        _setPos = null;
        _landed = null;
    }
}
