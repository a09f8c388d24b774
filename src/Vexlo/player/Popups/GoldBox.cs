using System.Globalization;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The gold counter of every screen with a gold display: the balance as plain digits, refreshed when
/// it is shown and whenever <see cref="isGold"/> is called.</summary>
public class GoldBox : Component
{
    public Label? mGoldText;

    protected override void OnEnable() => isGold();

    public void isGold()
    {
        if (mGoldText != null) mGoldText.Text = GameDataManager.Instance.GetGold().ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A reward-box picture that starts closed each time it is shown and opens when its animation calls
/// <see cref="AnimationTag"/>.</summary>
public class GoldBoxChange : Component
{
    /// <summary>Closed, then open.</summary>
    public List<Sprite?> mSprites = new();
    /// <summary>The picture to change; the node's own image when not set.</summary>
    public Image? mImage;

    Image? Target => mImage ??= GetComponent<Image>();

    protected override void OnEnable() => Close();

    /// <summary>Shows the closed picture.</summary>
    public void Close()
    {
        if (mSprites.Count > 0 && Target != null) Target.Sprite = mSprites[0];
    }

    public void AnimationTag()
    {
        if (mSprites.Count > 1 && Target != null) Target.Sprite = mSprites[1];
    }
}
