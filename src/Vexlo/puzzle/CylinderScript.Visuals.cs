/*
 * Shows a tube's state on screen: skin, lift, pour, fill and sealing. Update lifts a selected tube
 * and advances a receiving one through FillStep, which fills the slots one after another and
 * raises a wave over them. On the pouring side WaterPourAnimation triggers a clip, and the
 * AniEvent methods send the tube home and restore its pose. Both sides finish in WaterDataReset,
 * which puts slots and counters back to rest and has the status judged again. Slot lists are
 * indexed bottom first, and mWaterMove tells a receiver that a source is still busy.
 */
using System.Collections;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>The tube in motion: skins, lift, pour clip, fill with its rising wave, sealing and fades.</summary>
public partial class CylinderScript
{
    public Image? mCylinderImage, mMask, mWaterLine;
    public Sprite[] mColorPatternImage = [];
    public Node? mCylinder, mWater, mStopper, mFX_Stopper, mWaterWave, mTilt;
    public Button? mSelectBtn;
    public VerticalLayoutGroup? mVerticalLayout;
    public Animator? mAnimator;
    public Animation? mStopperAnimation;
    public int mCylinderCostumeNumber = 1;
    /// <summary>
    /// Filled share of the slot being filled, from 0 to 1; it starts again at 0 for the next slot.
    /// </summary>
    public float mWaterAmount;
    public float mReciveAniTime;
    public float mWavePos, mWaveFirstPos, mWaveLimit;
    public float mWaveSpeed = 101;
    /// <summary>
    /// Above 1 it makes FillStep run three times as fast; the size of the value beyond 1 does not
    /// matter there.
    /// </summary>
    public float mSkipSpeed = 1;
    public float mWaterAmountSpeed = 1.35f;
    public float mWaterAniBaseSpeed = 2;
    public float mReciveAniEndDelay;
    /// <summary>
    /// Slot height and resting wave height: index 0 serves tubes whose mMaxFloor is 4, index 1 the
    /// others.
    /// </summary>
    public readonly float[] mWaterObjSize = [70, 56];
    public readonly float[] mWaterWavePos = [26.5f, 21];
    /// <summary>
    /// True until the running fill has started its wave, so the wave is set up once per fill;
    /// WaterDataReset arms it again.
    /// </summary>
    public bool mWaveAni = true;
    public bool mAniSkip;
    public bool mReciveAniEnd;
    /// <summary>
    /// mFirstPos is the resting place that the lift is measured from and a pour returns to; the
    /// other two are the local positions restored after a pour.
    /// </summary>
    public Vector3 mFirstPos, mCylinderImagePos, mCylinderMaskPos;

    /// <summary>Canvas point the stream of the running pour falls to: its receiver's floor.</summary>
    public Vector2 mStreamTarget;

    /// <summary>Middle of the liquid room's floor on the canvas, where a stream into this tube lands.</summary>
    public Vector2 StreamFloor => Vector2.Transform(new Vector2(0, -TubeGeometry.TemplateSize.Y / 2 + TubeGeometry.InteriorBottom), Node.WorldMatrix);

    /// <summary>How far a lifted tube rises above its resting place, and how fast (canvas units).</summary>
    public const float LiftHeight = 50, LiftSpeed = 400;

    protected override void Start()
    {
        mAnimator ??= Node.GetComponent<Animator>();
        if (mCylinderImage != null) mCylinderImagePos = new Vector3(mCylinderImage.Node.LocalPosition, 0);
        if (mMask != null) mCylinderMaskPos = new Vector3(mMask.Node.LocalPosition, 0);
        if (mAnimator != null) mAnimator.Speed = mWaterAniBaseSpeed;
    }

    public void CylinderImageSetting()
    {
        // The stored costume counts from 0 and the image folders from 1. An extra tube loads skin
        // 1, yet mCylinderCostumeNumber still holds the worn costume.
        mCylinderCostumeNumber = Stored.CostumeWorn[2].Get() + 1;
        int sprite = SlotItem ? 1 : mCylinderCostumeNumber;
        // Body images exist here for caps 1 to 4, so a floor of 5 uses 4 and a floor of 0 uses 1.
        int cap = mFloor == 5 ? 4 : Math.Clamp(mFloor, 1, 4);
        var res = Game.Resources;
        if (mCylinderImage != null)
        {
            mCylinderImage.Sprite = res.Load<Sprite>($"Image/Cylinder/{sprite}/cylinder_{sprite}_{cap}");
            mCylinderImage.SetNativeSize();
        }
        // Runs after the body sprite is set because the mouth is placed by that sprite's height;
        // without a sprite the geometry's height for the cap is used.
        TubeTemplate.PlaceMouth(this, mCylinderImage?.Sprite?.NativeSize.Y ?? TubeGeometry.BodyHeight(cap));
        if (mMask != null)
        {
            mMask.Sprite = res.Load<Sprite>($"Image/Cylinder/{sprite}/cylinder_mask_{sprite}_{cap}");
            mMask.SetNativeSize();
        }
        int stopper = Stored.CostumeWorn[1].Get() + 1;
        if (mStopper?.GetComponent<Image>() is { } st)
            st.Sprite = res.Load<Sprite>($"Image/Cylinder/{stopper}/cylinder_stopper{stopper}");
    }

    protected override void Update()
    {
        float dt = Game.Time.DeltaTime;
        if (mStatus == status.Select)
        {
            var p = Node.Position;
            float y = p.Y + LiftSpeed * dt;
            // A step that would reach the limit is dropped, not shortened, so the tube stops a
            // little below it. At 60 frames a second a step is about 6.7, and the tube rests about
            // 46.7 up instead of 50.
            if (y < mFirstPos.Y + LiftHeight) Node.Position = new Vector2(p.X, y);
        }
        if (mStatus == status.Receive) FillStep(dt);
    }

    /// <summary>
    /// Advances a fill by one frame. mReciveMoveColor is the slot being filled and mMoveColorCount
    /// the layer count to reach; CylinderColorRecive sets both before the status lets Update come
    /// here.
    /// </summary>
    void FillStep(float dt)
    {
        float k = mSkipSpeed > 1 ? 3 : 1;
        if (mReciveMoveColor < mMoveColorCount)
        {
            // The first 0.23 seconds pass without liquid, which leaves the source time to move
            // over and tilt. The timer is not reset between slots, so the wait happens once per
            // fill.
            mReciveAniTime += dt * k;
            if (mReciveAniTime <= 0.23f) return;
            // The rate grows with the number of layers, so the whole fill takes about the same
            // time: one layer at 1.35 needs 0.74 seconds, two at 2.7 need 0.37 each.
            mWaterAmount += dt * k * mWaterAmountSpeed;
            // A target above the slots on hand ends the fill here instead of indexing past the
            // list.
            if (mReciveMoveColor >= mWaterList.Count) { mReciveMoveColor = mMoveColorCount; return; }
            var slot = mWaterList[mReciveMoveColor];
            if (mWaterAmount < 1)
            {
                slot.Node.SetActive(true);
                slot.Type = ImageType.Filled;
                slot.FillAmount = mWaterAmount;
                if (mWaveAni)
                {
                    mWaveAni = false;
                    // The wave belongs to the first slot filled and climbs from there past the
                    // slots above it.
                    mWaterWave = slot.Node.ChildCount > 0 ? slot.Node.GetChild(0) : null;
                    mWaterWave?.SetActive(true);
                    float rest = mMaxFloor == 4 ? mWaterWavePos[0] : mWaterWavePos[1];
                    float h = mMaxFloor == 4 ? mWaterObjSize[0] : mWaterObjSize[1];
                    mWaveFirstPos = rest;
                    // The wave stops 6 under its rest height in the last slot. With mMaxFloor 4
                    // and two layers it runs from 26.5 - 75 = -48.5 up to 26.5 + 70 - 6 = 90.5.
                    mWaveLimit = rest + h * (mReciveCount - 1) - 6;
                    mWavePos = rest - 75;
                }
                if (mWaterWave != null && mWavePos < mWaveLimit)
                {
                    float speed = mReciveCount >= 4 ? 90 : mWaveSpeed;
                    mWavePos = MathF.Min(mWaveLimit, mWavePos + dt * k * speed * mReciveCount);
                    mWaterWave.LocalPosition = mWaterWave.LocalPosition with { Y = mWavePos };
                }
            }
            else
            {
                slot.FillAmount = 1;
                mReciveMoveColor++;
                mWaterAmount = 0;
                mReciveAniEndDelay = 0;
            }
            return;
        }
        // All slots are full; after a pause of 0.1 seconds, which skipping does not shorten, the
        // reset ends the Receive status and clears this flag for the next fill.
        if (mReciveAniEnd) return;
        mReciveAniEndDelay += dt;
        if (mReciveAniEndDelay < 0.1f) return;
        mReciveAniEnd = true;
        WaterDataReset();
    }

    /// <summary>
    /// Starts the pour clip. The argument is the layer count before the pour, and mMoveColorQueue
    /// must already hold the layers that leave, since its length selects the clip and the sound.
    /// </summary>
    public void WaterPourAnimation(int colorStackCount)
    {
        int n = colorStackCount, m = mMoveColorQueue.Count;
        if (mAnimator != null) mAnimator.Enabled = true;
        mSelectBtn?.Node.SetActive(false);
        mWaterMove = true;
        if (PlayType != stageType.normal)
        {
            HiddenFadeInOut(0);
            // Removes the covers of the leaving layers at once while the others fade: with 4
            // layers and 2 leaving, slots 2 and 3.
            for (int i = Math.Max(0, n - m); i < n && i < mWaterHidden.Count; i++) mWaterHidden[i].SetActive(false);
        }
        if (Stored.ColorPatterns.Get()) ColorPatternInOut(0);
        mAnimator?.SetTrigger(PourClips.TriggerName(mMaxFloor, mFloor, n, m));
        BoardEffects.Current.WaterMoveSound?.Invoke(mNumber, m);
    }

    /// <summary>
    /// Gives the stream the colour of the top layer. The count is the one before the pour, so 4
    /// reads slot 3; a count outside the slots leaves the colour alone.
    /// </summary>
    public void SetWaterLineColor(int waterCount)
    {
        if (mWaterLine == null || waterCount < 1 || waterCount > mWaterList.Count) return;
        mWaterLine.Color = mWaterList[waterCount - 1].Color;
    }

#pragma warning disable IDE0060 // the pour pairing passes the whole receiver; only its kind sets the height
    public void SetWaterLineSize(int receiverCount, Vector2 receiverPosition, bool receiverIsExtra)
#pragma warning restore IDE0060
    {
        if (mWaterLine == null) return;
        float h = receiverIsExtra ? 405 : mCylinderCostumeNumber switch { 15 => 398, 18 => 392, _ => 405 };
        mWaterLine.Node.SizeDelta = mWaterLine.Node.SizeDelta with { Y = h };
        _waterLineHeight = h;
    }

    float _waterLineHeight = 405;
    internal float WaterLineHeight => _waterLineHeight;

    /// <summary>
    /// Sends the tube home. Clearing mWaterMove is what lets a receiver's GetMoveCheck pass, so a
    /// finished tube can be sealed. In hidden stages the new top run of one colour is uncovered,
    /// and the tube is drawn above its siblings while it travels.
    /// </summary>
    public void AniEventCylinderPosReturn()
    {
        mWaterMove = false;
        mWaterLine?.Node.SetActive(false);
        if (PlayType == stageType.hidden) HiddenDelete();
        if (PlayType is stageType.hidden or stageType.quest) HiddenFadeInOut(1);
        if (Stored.ColorPatterns.Get()) ColorPatternInOut(1);
        Node.SetAsLastSibling();
        Node.DOMove(new Vector2(mFirstPos.X, mFirstPos.Y), 0.2f);
    }

    public void AniEventWaterPourEnd()
    {
        if (mAnimator != null)
        {
            // The animator goes off before the reset so that it does not write over the restored
            // pose, and its speed returns to normal in case the pour was skipped.
            mAnimator.Enabled = false;
            mAnimator.Speed = mWaterAniBaseSpeed;
        }
        WaterDataReset();
        if (PlayType == stageType.hidden)
            for (int i = 0; i < mWaterList.Count; i++)
                if (!mWaterList[i].Node.ActiveSelf) mWaterHidden[i].SetActive(false);
        mQuestHidden?.Invoke();
        BoardEffects.Current.WaterMoveSoundStop?.Invoke(mNumber);
        if (mCylinderImage != null) mCylinderImage.Node.LocalPosition = new Vector2(mCylinderImagePos.X, mCylinderImagePos.Y);
        if (mMask != null) mMask.Node.LocalPosition = new Vector2(mCylinderMaskPos.X, mCylinderMaskPos.Y);
        Node.SetAsFirstSibling();
        // A skipped pour does not report its end to the receiver number; the flag is then cleared
        // so it covers this pour alone.
        if (!mAniSkip) mAniEndEvent?.Invoke(mReciveNumber);
        mAniSkip = false;
        SetColor(true);
        // Called last, when status, slots and colours already show the result of the pour.
        mResultCallback?.Invoke();
    }

    /// <summary>
    /// Ends a pour or a fill: undoes tilt, mirroring and stretching, shows one slot per layer in
    /// the stack, and clears the fill counters.
    /// </summary>
    public void WaterDataReset()
    {
        Node.LocalScale = Vector2.One;
        Node.Rotation = 0;
        if (mTilt != null) mTilt.Rotation = 0;
        if (mCylinder != null) mCylinder.Rotation = 0;
        mWaterLine?.Node.SetActive(false);
        bool patterns = Stored.ColorPatterns.Get();
        float rest = mMaxFloor == 4 ? mWaterWavePos[0] : mWaterWavePos[1];
        float slotH = mMaxFloor == 4 ? mWaterObjSize[0] : mWaterObjSize[1];
        for (int i = 0; i < mWaterList.Count; i++)
        {
            var slot = mWaterList[i];
            slot.Node.SetActive(i < mColorStack.Count);
            slot.FillAmount = 1;
            slot.Node.Rotation = 0;
            slot.Node.LocalPosition = new Vector2(0, mWaterPosY[i]);
            // the level liquid of a pour stretches the slots; back to the resting size
            slot.Node.SizeDelta = new Vector2(TubeGeometry.InteriorWidth + 4, slotH);
            if (slot.Node.ChildCount > 0)
            {
                var wave = slot.Node.GetChild(0);
                wave.SetActive(false);
                wave.LocalPosition = wave.LocalPosition with { Y = rest };
            }
            mColorPattern[i].SetActive(patterns);
        }
        mReciveAniEnd = false;
        mReciveAniTime = 0;
        mWaveAni = true;
        mWaveSpeed = 102;
        mSkipSpeed = 1;
        mMoveColorCount = 0;
        mReciveMoveColor = 0;
        mWaterAmount = 0;
        if (mVerticalLayout != null)
        {
            // CylinderColorMove turned the layout off so the pour could move the slots; it takes
            // over again here.
            mVerticalLayout.Enabled = true;
            mVerticalLayout.Arrange();
        }
        // The status must leave Move or Receive before SetColor, which does not touch the covers
        // while the tube is receiving.
        GeStatusCheck();
        if (PlayType != stageType.normal) SetColor(true);
    }

    public void ReciveAnimationSkipSpeed() => mSkipSpeed = 4;

    public void WaterAnimationSkip()
    {
        mAniSkip = true;
        if (mAnimator != null) mAnimator.Speed = 6;
    }

    public void HiddenFadeInOut(float alpha)
    {
        foreach (var h in mWaterHidden)
            if (h.ChildCount > 0 && h.GetChild(0).GetComponent<Image>() is { } img) img.DOFade(alpha, 0.6f);
    }

    public void ColorPatternInOut(float alpha)
    {
        foreach (var p in mColorPattern)
            if (p.GetComponent<Image>() is { } img) img.DOFade(alpha, 0.6f);
    }

    /// <summary>
    /// Seals a finished tube. It first waits until no source is still pouring, so the stopper does
    /// not close under a running stream.
    /// </summary>
    public IEnumerator SuccessDelay()
    {
        while (GetMoveCheck()) yield return new WaitForSeconds(0.1f);
        mSelectBtn?.Node.SetActive(false);
        if (mStopper?.GetComponent<Image>() is { } st) st.SetNativeSize();
        mFX_Stopper?.SetActive(false);
        int k = Stored.CostumeWorn[1].Get() + 1;
        var name = $"FX_Stopper_{k}";
        if (mFX_Stopper != null)
        {
            // Effects are kept as children under their name, so a stopper costume's effect is
            // created once and switched on again later.
            var fx = mFX_Stopper.FindChild(name);
            if (fx == null)
            {
                fx = Game.Resources.Instantiate($"VFX/{k}/{name}");
                if (fx != null)
                {
                    fx.Name = name;
                    fx.SetParent(mFX_Stopper);
                    fx.LocalScale = Vector2.One;
                    fx.LocalPosition = Vector2.Zero;
                }
            }
            else fx.SetActive(true);
        }
        mStopperAnimation ??= Node.GetComponent<Animation>();
        // Without a clip to play, the end step is called directly; otherwise the tube would stay
        // in SuccessAni.
        if (mStopperAnimation == null || !mStopperAnimation.Play("StopperAni")) SuccessStopperAniEnd();
        yield return new WaitForSeconds(0.1f);
        BoardEffects.Current.Vibrate?.Invoke(300);
        BoardEffects.Current.PlayEffect?.Invoke(SoundManager.soundType.color_success);
    }
}
