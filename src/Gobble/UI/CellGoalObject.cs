using System.Numerics;
using Gobble.Engine.Scenes;
using Gobble.Engine.Tweening;
using Gobble.Engine.UI;

namespace Gobble;

/// <summary>One goal of the HUD: the kind's icon and how many are still to be swallowed.</summary>
public sealed class CellGoalObject : Component
{
    public RectTransform bg = null!;
    public Image icon = null!;
    public Label countText = null!;
    public Config.OBSTACLE_TYPE type;
    public GoalInfo? goalInfo;

    public RectTransform rectTransform => sceneObject.GetComponent<RectTransform>()!;

    /// <summary>Shows a goal, or with nothing marks the cell as having none (leaving its active state alone).</summary>
    public void SetData(GoalInfo? info)
    {
        goalInfo = info;
        if (info == null)
        {
            type = Config.OBSTACLE_TYPE.None_0;
            return;
        }
        sceneObject.SetActive(true);
        type = info.type;
        icon.sprite = Root.Instance?.resources.GetSprite(ResourceManager.ATLAS.UI, NumberText.ObstacleSprite(type));
        icon.enabled = icon.sprite != null;
        icon.SetNativeSize();
        countText.text = NumberText.Of(info.count.Value);
    }

    /// <summary>A met goal hides its cell; otherwise the count is redrawn.</summary>
    public void DrawCount()
    {
        if (goalInfo == null) return;
        var count = goalInfo.count.Value;
        if (count == 0)
        {
            sceneObject.SetActive(false);
            return;
        }
        countText.text = NumberText.Of(count);
    }

    /// <summary>The elastic jolt of a landing icon.</summary>
    public void Shake()
    {
        if (!sceneObject.activeSelf) return;
        bg.transform.DOKill();
        bg.transform.localScale = new Vector3(1, 1, 0);
        bg.transform.DOPunchScale(new Vector3(0.5f), 0.3f, 10, 1f);
    }
}
