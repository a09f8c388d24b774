using System.Collections;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>Controller of the logo scene: runs the boot while the logo plays and, once the clip has ended,
/// goes on to the game scene through the daily and first-login reports and the terms agreement.</summary>
public class LogoScript : Component
{
    public Animation? mLogoAnimation;
    public bool mLogoAni = true;

    public const float LogoClipLength = 2.0f;

    protected override void Start()
    {
        Strings.StageOpen = false;
        Strings.QA = false;
        Game.Device.KeepScreenOn = true;
        Game.Device.TargetFrameRate = 60;
        Game.Input.MultiTouchEnabled = false;
        AdjustSetting();
        LocalizationManager.Instance.Intit();
        mLogoAnimation = Node.GetOrAddComponent<Animation>();
        mLogoAnimation.AddClip(MakeLogoClip());
        mLogoAnimation.Play("LogoAni");
        StartCoroutine(Boot());
    }

    /// <summary>The attribution service: a scene object where a platform brings one; on the desktop it is the
    /// configured token table.</summary>
    public void AdjustSetting()
    {
        var adjust = Game.Find("Adjust");
        if (adjust != null) Game.DontDestroyOnLoad(adjust);
        else if (!AdjustManager.Configured) return;
        AdjustManager.Instance.Initialize();
    }

    IEnumerator Boot()
    {
        var data = GameDataManager.Instance;
        if (!data.firstInit) yield return FileManager.Instance.StageFileRead();
        AnalyticsGameData.Instance.LoadCI();
        // A stored guest id, or an existing login, goes straight on; so does a game with no server to reach.
        var endpoint = OnlineEndpoint.Of(Game);
        bool server = endpoint.Mode != OnlineMode.off && (endpoint.Usable || endpoint.Pending);
        if (Stored.UserId.Get() == Strings.GUEST_LOGIN || data.LoginStatus || !server)
            StartCoroutine(GameStart());
        else
            LoginManager.Instance.InitLogin(GpgsLoginCallback, false);
    }

    /// <summary>Sign-in finished (whatever the result): the boot goes on.</summary>
    public void GpgsLoginCallback(bool _) => StartCoroutine(GameStart());

    /// <summary>The title grows in, settles and holds; its end event releases the boot.</summary>
    static AnimationClip MakeLogoClip() =>
        new AnimationClip("LogoAni", LogoClipLength)
            .Curve("", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.45f, 1), new Keyframe(LogoClipLength, 1))
            .Curve(new AnimationCurve("", AnimProperty.Scale, new Keyframe(0, 0.7f), new Keyframe(0.55f, 1.06f), new Keyframe(0.8f, 1f), new Keyframe(LogoClipLength, 1f)) { Ease = Ease.InOutSine })
            .Event(LogoClipLength, nameof(LogoAniEnd));

    public void LogoAniEnd() => mLogoAni = false;

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Back)) PopupManager.Instance.BackButtonPopupClose();
    }

    public IEnumerator GameStart()
    {
        while (mLogoAni || StartNotices.Of(Game).Waiting) yield return new WaitForSeconds(0.1f);
        var data = GameDataManager.Instance;
        if (!data.firstInit)
        {
            data.firstInit = true;
            // the desktop has no mobile network: the program hands over the region of the locale
            data.NationalCode = CountryCode.Clean(GameConfig.Get("Device:CountryCode"));
        }
        data.LoadStoredProgress();
        AdjustManager.Instance.DayEvent();
        AnalyticsGameData.Instance.FirstLoginEvent();
        AgreeContorolManager.Instance.OnShowAgree();
    }
}
