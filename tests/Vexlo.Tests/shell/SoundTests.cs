/*
 * Tests how SoundManager hands out pooled SoundObjects, keeps pour sounds by tube number and obeys
 * the sound setting, with ButtonSound and Vibration checked at the end. Most tests call Start,
 * which loads a small scene with a manager and a button, then trigger sounds and step the host
 * until they end. A sound object counts as busy while its node is active, and it should come back
 * to the pool stopped, without a clip and under poolParent. Start hands the host to its caller,
 * which must dispose it; hence the "using var _ = host" after each call.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;
using static Vexlo.SoundManager;

namespace Vexlo.Tests;

public class SoundTests
{
    const string Scene = "SoundTest";
    /// <summary>
    /// Off centre so that the reuse test can tell "moved to the manager" from "left at the centre",
    /// which would be about 126 canvas units away.
    /// </summary>
    static readonly Vector2 HolderAt = new(120, -40);

    /// <summary>A scene holding only the sound manager (off the canvas centre) and one button carrying ButtonSound.</summary>
    static (HeadlessHost host, SoundManager sound) Start(Action? onClick = null)
    {
        var host = TestGame.Bare();
        host.Game.Scenes.Register(Scene, s =>
        {
            var canvas = Ui.Canvas(s);
            SoundManager.Build(Ui.Child(canvas, "Holder", new Vector2(0.5f, 0.5f), HolderAt, new Vector2(10, 10)));
            var button = Ui.Child(canvas, "btn_test", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(300, 120));
            Ui.Button(button, null, Color.White, null, 0, onClick);
            button.AddComponent<ButtonSound>();
        });
        host.Game.Scenes.LoadSceneAsync(Scene);
        // The step lets the scene load and build its manager before Instance is read. Asked for
        // earlier, Instance would make a manager of its own, which has no clips.
        host.Step();
        return (host, SoundManager.Instance);
    }

    /// <summary>
    /// Returns a snapshot in pool order, so later changes to the pool do not alter a list already
    /// taken.
    /// </summary>
    static List<SoundObject> Busy(SoundManager m) => m.soundObjectPool.Where(s => s.Node.ActiveSelf).ToList();

    static void WaitAllIdle(HeadlessHost host, SoundManager m) =>
        host.RunUntil(() => Busy(m).Count == 0, 5, "every sound object back in the pool");

    /// <summary>
    /// The four signs of a returned object. The parent matters because a playing object is taken
    /// out from under poolParent, and the clip because a finished sound must not stay attached.
    /// </summary>
    static void AssertIdleInPool(SoundManager m, SoundObject s)
    {
        Assert.False(s.Node.ActiveSelf);
        Assert.Equal(SoundState.Stop, s.state);
        Assert.Same(m.poolParent, s.Node.Parent);
        Assert.Null(s.audioSource!.Clip);
    }

    [Fact]
    public void PoolMakesTenObjectsBeforeReusingAnyAndThenTakesTheFirstIdleInCreationOrder()
    {
        var (host, m) = Start();
        using var _ = host;
        // Each sound ends before the next one starts, so an idle object is on hand from the second
        // round on. A count of i therefore proves that the pool grew by choice and not from need.
        for (int i = 1; i <= POOL_MIN_COUNT; i++)
        {
            m.ShowSoundPlay(soundType.button_click);
            WaitAllIdle(host, m);
            Assert.Equal(i, m.soundObjectPool.Count); // an idle object is not reused before the tenth exists
        }
        m.soundObjectPool.ForEach(s => AssertIdleInPool(m, s));

        // Disturb the first idle object's transform: reuse must put it back to rest at the manager.
        var first = m.soundObjectPool[0];
        first.Node.LocalScale = new Vector2(3, 3);
        first.Node.Rotation = 40;
        m.ShowSoundPlay(soundType.clear);
        Assert.Equal(POOL_MIN_COUNT, m.soundObjectPool.Count);
        Assert.True(first.Node.ActiveSelf);
        // While it plays, the object sits at the root of the manager's scene, so no parent's
        // transform affects it.
        Assert.Null(first.Node.Parent);
        Assert.Same(m.Node.Scene, first.Node.Scene);
        Assert.Equal(Vector2.One, first.Node.LocalScale);
        Assert.Equal(0, first.Node.Rotation);
        Assert.True(Vector2.Distance(m.Node.Position, first.Node.Position) < 0.01f);

        // The first object is still busy, so the next idle one in creation order is index 1.
        m.ShowSoundPlay(soundType.clear);
        Assert.True(m.soundObjectPool[1].Node.ActiveSelf);
        Assert.Equal(POOL_MIN_COUNT, m.soundObjectPool.Count);
    }

    [Fact]
    public void ElevenOverlappingEffectsMakeElevenObjectsAndThePoolGrowsAgainOnlyWhenAllAreBusy()
    {
        var (host, m) = Start();
        using var _ = host;
        // All eleven start before a frame passes, so none can finish and be reused. The eleventh
        // finds ten objects, all busy, and has to add one.
        for (int i = 0; i < 11; i++) m.ShowSoundPlay(soundType.clear);
        host.Step();
        Assert.Equal(11, m.soundObjectPool.Distinct().Count());
        Assert.All(m.soundObjectPool, s => Assert.True(s.state == SoundState.Play && s.audioSource!.IsPlaying));

        WaitAllIdle(host, m);
        m.soundObjectPool.ForEach(s => AssertIdleInPool(m, s));

        // Two long effects take the first two; eleven more fill the nine idle ones and then need two new objects.
        var before = m.soundObjectPool.ToList();
        for (int i = 0; i < 2 + 11; i++) m.ShowSoundPlay(soundType.clear);
        Assert.Equal(13, m.soundObjectPool.Count);
        // The pool grows at its end: the first eleven keep their places, which keeps the reuse
        // order stable.
        Assert.Equal(before, m.soundObjectPool.Take(11));
        Assert.Equal(13, Busy(m).Count);
    }

    /// <summary>
    /// Built from the enum, so a new soundType is tested at once and needs a clip of exactly its
    /// own name.
    /// </summary>
    public static TheoryData<soundType> SoundTypes => new(Enum.GetValues<soundType>());

    [Theory]
    [MemberData(nameof(SoundTypes))]
    public void EachSoundTypePlaysItsOwnClipAtFullVolume(soundType type)
    {
        var (host, m) = Start();
        using var _ = host;
        m.ShowSoundPlay(type);
        var s = Assert.Single(Busy(m));
        Assert.Equal(type.ToString(), s.audioSource!.Clip!.Name);
        Assert.True(s.audioSource.Clip.Length > 0);
        Assert.Equal(1f, s.audioSource.Volume);
        Assert.False(s.audioSource.Loop);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void APourOfNLayersPlaysTheNthPourClip(int layers)
    {
        var (host, m) = Start();
        using var _ = host;
        // The second argument counts from zero: 3 layers pass 2 and must play water_pour_3. The 7
        // is the tube number, used as the key of mWaterMoveSound.
        m.WaterMoveSound(7, layers - 1);
        Assert.Equal($"water_pour_{layers}", m.mWaterMoveSound[7].audioSource!.Clip!.Name);
    }

    [Fact]
    public void PourSoundsAreKeptByTubeAndStoppedByTube()
    {
        var (host, m) = Start();
        using var _ = host;
        m.WaterMoveSound(2, 4);
        m.WaterMoveSound(5, 4);
        var two = m.mWaterMoveSound[2];
        var five = m.mWaterMoveSound[5];
        Assert.NotSame(two, five);

        m.WaterMoveSoundStop(2);
        AssertIdleInPool(m, two);
        Assert.Same(two, m.mWaterMoveSound[2]); // the record stays
        Assert.True(five.audioSource!.IsPlaying);
        m.WaterMoveSoundStop(2); // a second stop of the same tube is harmless
        Assert.True(five.audioSource.IsPlaying);

        // A later pour of the same tube replaces its record.
        m.WaterMoveSound(5, 0);
        // Only two objects exist so far, fewer than ten, so this pour gets a new object.
        Assert.NotSame(five, m.mWaterMoveSound[5]);
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void StoppingAPourWhoseSoundHasEndedDoesNotCutTheSoundThatReusedItsObject()
    {
        var (host, m) = Start();
        using var _ = host;
        // Brings the pool to its ten objects first. From here sounds reuse the first idle object,
        // which is how the pour and the seal below come to share one.
        for (int i = 0; i < POOL_MIN_COUNT; i++) m.ShowSoundPlay(soundType.button_click);
        WaitAllIdle(host, m);

        m.WaterMoveSound(4, 0);
        var pour = m.mWaterMoveSound[4];
        WaitAllIdle(host, m); // the pour clip ended before the pour animation did
        m.ShowSoundPlay(soundType.color_success);
        Assert.True(pour.Node.ActiveSelf); // the same object now plays the seal

        // Tube 4's pour is already over, so the stop must notice that the object now plays another
        // clip and leave it alone.
        m.WaterMoveSoundStop(4);
        Assert.Equal(SoundState.Play, pour.state);
        Assert.Equal("color_success", pour.audioSource!.Clip!.Name);
        Assert.True(pour.audioSource.IsPlaying);
    }

    [Fact]
    public void WithSoundOffNothingNewStartsButWhatPlaysRunsToItsEnd()
    {
        var (host, m) = Start();
        using var _ = host;
        m.ShowSoundPlay(soundType.clear);
        var playing = Assert.Single(m.soundObjectPool);

        Stored.Sound.Set(false);
        m.ShowSoundPlay(soundType.box_open);
        m.WaterMoveSound(1, 2);
        // Stopping a tube whose pour was never recorded must also pass without an error.
        m.WaterMoveSoundStop(1);
        host.Tap("Canvas/btn_test");
        // Still the one object from before. With fewer than ten in the pool, any sound let through
        // would have added another.
        Assert.Single(m.soundObjectPool);
        Assert.Empty(m.mWaterMoveSound);
        Assert.True(playing.audioSource!.IsPlaying);

        // The clear clip lasts more than a second, so playing on shows that the setting is read
        // when a sound starts and does not cut one short.
        host.StepSeconds(1);
        Assert.True(playing.audioSource.IsPlaying);
        WaitAllIdle(host, m);
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void AManagerMadeOnDemandHasNoClipsAndStaysSilent()
    {
        using var host = TestGame.Bare();
        // No scene has been loaded, so reading Instance creates the manager, in the persistent
        // scene and with its own poolParent.
        var m = SoundManager.Instance;
        Assert.True(m.Node.Scene!.IsPersistent);
        Assert.Same(m.Node, m.poolParent!.Parent);
        m.ShowSoundPlay(soundType.clear);
        m.WaterMoveSound(0, 0);
        m.WaterMoveSoundStop(0);
        host.Step();
        Assert.Empty(m.soundObjectPool);
        Assert.Empty(host.Game.Log.Errors);
    }

    [Fact]
    public void AMissingClipIsLoggedAndItsObjectGoesStraightBackToThePool()
    {
        var (host, m) = Start();
        using var _ = host;
        m.mAudioClip[(int)soundType.color_success] = null;
        m.ShowSoundPlay(soundType.color_success);
        // Exactly one error is expected; the Korean text says that the clip does not exist. Unlike
        // the manager made on demand, this one does take an object, which must then be returned.
        Assert.Equal(new[] { "존재하지 않는 클립 입니다" }, host.Game.Log.Errors);
        AssertIdleInPool(m, Assert.Single(m.soundObjectPool));
    }

    [Fact]
    public void ButtonSoundAddsTheClickSoundToTheButtonsOwnAction()
    {
        int clicks = 0;
        var (host, m) = Start(() => clicks++);
        using var _ = host;
        Assert.True(host.Tap("Canvas/btn_test"));
        Assert.Equal(1, clicks);
        Assert.Equal("button_click", Assert.Single(Busy(m)).audioSource!.Clip!.Name);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void VibrationFollowsItsSetting(bool? stored, bool vibrates)
    {
        using var host = TestGame.Bare();
        // Null leaves the setting unwritten, so that case checks the default, which is on.
        if (stored is { } on) Stored.Vibration.Set(on);
        Vibration.Vibrate(300);
        Assert.Equal(vibrates ? new[] { 300 } : Array.Empty<int>(), host.Device!.Vibrations);
    }
}
