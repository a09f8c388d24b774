using System.Collections;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// A brief notice near the top of the screen, over every scene: fades in, stays a moment and fades out. It takes
/// no taps, so play goes on under it. Notices shown while one is up wait their turn.
/// </summary>
public class Toast : Component
{
    public const string NAME = "Toast";
    public const float HoldSeconds = 2.4f;

    readonly Queue<(string? title, string text, Sprite? icon)> _waiting = new();
    CanvasGroup? _group;
    Label? _title, _text;
    Image? _icon;
    Node? _card;
    bool _showing;

    /// <summary>Shows a one-line notice.</summary>
    public static void Show(string text) => Show(null, text, null);

    /// <summary>Shows a notice with a title line and an icon.</summary>
    public static void Show(string? title, string text, Sprite? icon)
    {
        var toast = Game.Current.State(_ => new Holder()).Get();
        toast._waiting.Enqueue((title, text, icon));
        if (!toast._showing) toast.StartCoroutine(toast.Run());
    }

    /// <summary>The text of the notice on screen now, if any (tests and the samples look at it).</summary>
    public static string? Shown(Game game)
    {
        var t = game.State(_ => new Holder()).Peek();
        return t is { _showing: true } ? t._text?.Text : null;
    }

    sealed class Holder
    {
        Toast? _toast;
        public Toast? Peek() => _toast is { Node.IsAlive: true } ? _toast : null;
        public Toast Get() => Peek() ?? (_toast = Build());
    }

    IEnumerator Run()
    {
        _showing = true;
        while (_waiting.Count > 0)
        {
            var (title, text, icon) = _waiting.Dequeue();
            _title!.Node.SetActive(title != null);
            _title.Text = title ?? "";
            _text!.Text = text;
            _icon!.Node.SetActive(icon != null);
            _icon.Sprite = icon;
            _icon.Color = new Color(0.98f, 0.72f, 0.16f); // the icons are white masks
            // a notice without an icon centres its text on the card
            _text.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(icon != null ? 60 : 0, title != null ? -26 : 0), new Vector2(icon != null ? 560 : 700, title != null ? 70 : 120));
            _card!.SetActive(true);
            _group!.Alpha = 0;
            _card.LocalScale = new Vector2(0.92f, 0.92f);
            _group.DOFade(1, 0.25f);
            _card.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
            yield return new WaitForSeconds(0.25f + HoldSeconds);
            _group.DOFade(0, 0.3f);
            yield return new WaitForSeconds(0.3f);
            _card.SetActive(false);
        }
        _showing = false;
    }

    static Toast Build()
    {
        var game = Game.Current;
        var root = new Node("Overlay").Stretch();
        game.DontDestroyOnLoad(root);
        var toast = root.AddComponent<Toast>();
        // below the gold counters of the screens' top rows and between the board's corner columns
        var card = Ui.Child(root, NAME, new Vector2(0.5f, 1), new Vector2(0, -440), new Vector2(760, 180));
        toast._group = card.AddComponent<CanvasGroup>();
        toast._group.BlocksRaycasts = false;
        var plate = PopupArt.Load(PopupArt.Panel);
        var bg = Ui.Image(card, plate, plate == null ? PopupArt.PanelFallback : Color.White);
        bg.BorderScale = 0.8f;
        var icon = Ui.Child(card, "Icon", new Vector2(0, 0.5f), new Vector2(95, 0), new Vector2(120, 120));
        toast._icon = Ui.Image(icon, null);
        toast._icon.PreserveAspect = true;
        toast._title = PopupWidgets.Text(card, "Title", new Vector2(0.5f, 0.5f), new Vector2(60, 34), new Vector2(560, 60), 44, PopupArt.Accent);
        toast._title.Wrap = false;
        toast._text = PopupWidgets.Text(card, "Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 120), 46, PopupArt.Ink);
        toast._card = card;
        card.SetActive(false);
        return toast;
    }
}
