/*
 * Presents a drawn costume and tells the caller once the popup is gone. Build assembles the node
 * tree and hands the picture and spark emitter to the component; PopupSetting then supplies the
 * sprite and the callback. OnClick only hides the node, and the callback is run from OnDisable, so
 * whatever disables the popup ends in the same hand-over.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The drawn costume, shown big over a burst of light. Closing it, by its button or the back key,
/// hands back to the shop once.</summary>
public class PopCostumeBuyResult : Component
{
    public const string NAME = "Popup_CostumeBuyResult";

    public Image? mPicture;
    public Action? mCallback;
    public ParticleEmitter? mSparks;

    public void PopupSetting(Sprite? picture, Action? callback)
    {
        mCallback = callback;
        if (mPicture != null)
        {
            // The sprite goes in before the sizing, because the native size is the sprite's own;
            // it replaces the 180 by 180 given in Build.
            mPicture.Sprite = picture;
            mPicture.SetNativeSize();
        }
        mSparks?.Burst(40);
        SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.costume_open);
    }

    public void OnClick() => PopupTransition.Hide(Node);

    protected override void OnDisable()
    {
        // The field is emptied before the call, so a second disable does nothing, and a callback
        // that sets up this popup again keeps its new callback.
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke();
    }

    /// <summary>The template "Popup/Popup_CostumeBuyResult".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: false);
        var popup = root.AddComponent<PopCostumeBuyResult>();
        var content = PopupWidgets.Panel(root, new Vector2(820, 900), 20);
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(640, 100), 70, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_508";
        ResultWidgets.Shine(content, "Shine", new Vector2(0, 50), 620, ResultArt.Warm with { A = 0.85f });
        var holder = Ui.Child(content, "Costume", new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(180, 180));
        // The enlargement sits on the holder, not on the image, so resizing the image leaves it
        // intact: a picture 200 wide shows at 340.
        holder.LocalScale = new Vector2(1.7f, 1.7f);
        popup.mPicture = Ui.Image(Ui.Child(holder, "image_Costume", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 180)), null);
        holder.AddComponent<Breathe>().Amount = 0.03f;
        var sparks = Ui.Child(content, "Sparks", new Vector2(0.5f, 0.5f), new Vector2(0, 60), Vector2.Zero);
        popup.mSparks = sparks.AddComponent<ParticleEmitter>();
        popup.mSparks.Sprite = ResultArt.Sparkle;
        popup.mSparks.Color = ResultArt.Warm;
        popup.mSparks.Speed = new Vector2(240, 560);
        popup.mSparks.Gravity = new Vector2(0, -420);
        popup.mSparks.Lifetime = new Vector2(0.5f, 0.9f);
        popup.mSparks.StartSize = new Vector2(28, 56);
        popup.mSparks.EndScale = 0.2f;
        ResultGoldNotice.OkButton(content, popup.OnClick);
        return root;
    }
}
