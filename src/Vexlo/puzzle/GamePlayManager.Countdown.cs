using System.Globalization;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The countdown of timed plays (the time challenge, and the infinite mode's clock).</summary>
public partial class GamePlayManager
{
    /// <summary>The timer colour once less than ten seconds are left.</summary>
    // a light red: on the timer's dark plate it keeps a contrast of 4.5:1
    public static readonly Color LackOfTimeColor = new(1f, 0.52f, 0.5f, 1f);

    /// <summary>The infinite interface's timer text, which shows the same countdown; set by that interface.</summary>
    public Label? mInfiniteTimerText;

    /// <summary>The most one frame takes off the clock: a stalled frame (a window being dragged, a slow
    /// machine) must not eat the player's time.</summary>
    public const float MaxClockStep = 0.1f;

    void CountdownStep(float dt)
    {
        if (Data.mQuestType != QuestType.time) return;
        // away from the window the board is hidden and the clock held; back, a tap brings the board back
        if (HeldByPause()) return;
        // the clock holds still while any popup is open (menu, message box, retry...)
        if (PopupManager.Instance.PopupActiveSelf()) return;
        Timer -= Math.Min(dt, MaxClockStep);
        if (Timer <= 0)
        {
            Timer = 0;
            mTimeModeStart = false;
            SetTimerTexts("0");
            Ui.ClickPrevent?.SetActive(true);
            StartCoroutine(GameOverCheck());
            return;
        }
        SetTimerTexts(TimerText(Timer));
        if (!mLackOfTimeColor && Timer < 10)
        {
            mLackOfTimeColor = true;
            if (Ui.TimerText != null) Ui.TimerText.Color = LackOfTimeColor;
            if (mInfiniteTimerText != null) mInfiniteTimerText.Color = LackOfTimeColor;
        }
    }

    void SetTimerTexts(string text)
    {
        if (Ui.TimerText != null) Ui.TimerText.Text = text;
        if (mInfiniteTimerText != null) mInfiniteTimerText.Text = text;
    }

    /// <summary>Seconds left as the timer shows them: "m:ss" with small hundredths, or "ss" with small
    /// hundredths under a minute.</summary>
    public static string TimerText(float seconds)
    {
        int m = (int)(seconds / 60);
        int s = (int)seconds % 60;
        int h = (int)((seconds - MathF.Floor(seconds)) * 100);
        return m <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}<size=33>.{1:D2}</size>", s, h)
            : string.Format(CultureInfo.InvariantCulture, "{0:D1}:{1:D2}<size=33>.{2:D2}</size>", m, s, h);
    }
}
