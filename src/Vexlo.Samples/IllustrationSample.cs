/*
 * Builds a scene with a cup and a pouring illustration, then keeps both running. Build creates the
 * nodes and hands the two scripts to an IllustrationLoop, whose Update times how long each has
 * been finished and restarts it after its pause.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>Development scene "IllustrationSample": both pour illustrations on the board background, playing
/// over and over (the cup refills once its last layer is gone).</summary>
public static class IllustrationSample
{
    public const string Name = "IllustrationSample";

    public static IEnumerable<(string name, Action<Scene> build)> Scenes => [(Name, Build)];

    static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var res = Game.Current.Resources;
        // Added first, so the illustrations that follow are drawn over it.
        Ui.Image(Ui.Stretched(canvas, "Background"), res.Load<Sprite>("Image/BG/3/bg_3"), VexloScenes.BoardBackground);
        var cup = PourIllustrations.BuildCup(canvas);
        cup.LocalPosition = new Vector2(0, 440);
        var pour = PourIllustrations.BuildPourWater(canvas);
        pour.LocalPosition = new Vector2(0, -290);
        var loop = canvas.AddComponent<IllustrationLoop>();
        loop.Cup = cup.GetComponentInChildren<CupScript>();
        loop.Pour = pour.GetComponent<PourWater>();
    }
}

/// <summary>Restarts each illustration a moment after it has finished.</summary>
public sealed class IllustrationLoop : Component
{
    public const float CUP_PAUSE = 0.8f;
    public const float POUR_HOLD = 2.5f;

    public CupScript? Cup;
    public PourWater? Pour;
    /// <summary>
    /// Time each illustration has been finished without a break; both go back to zero as soon as it
    /// is running again.
    /// </summary>
    float _cupRest, _pourDone;

    protected override void Update()
    {
        float dt = Game.Time.DeltaTime;
        if (Cup != null)
        {
            _cupRest = Cup.IsResting ? _cupRest + dt : 0;
            if (_cupRest > CUP_PAUSE)
            {
                // A cup that rests with layers left just plays its next animation; only an empty
                // one is refilled first.
                if (Cup.IsEmpty) Cup.Refill();
                Cup.AnimationStart();
                _cupRest = 0;
            }
        }
        if (Pour != null)
        {
            // The pour counts as finished once it has started and its rotation has come down to
            // the target or below.
            _pourDone = Pour.mStart && Pour.rotation <= Pour.target ? _pourDone + dt : 0;
            if (_pourDone > POUR_HOLD)
            {
                Pour.OnClick();
                _pourDone = 0;
            }
        }
    }
}
