using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// A dialog's way in and out: the whole popup fades while its "content" panel pops up from a little smaller,
/// and shrinks back on the way out. A popup that is closing already counts as hidden and takes no input;
/// it is switched off when the fade has ended.
/// </summary>
public sealed class PopupTransition : Component
{
    public const float InTime = 0.24f;
    public const float FadeInTime = 0.16f;
    public const float OutTime = 0.14f;
    const float StartScale = 0.86f;
    const float EndScale = 0.92f;

    Node? _content;
    CanvasGroup? _group;
    readonly List<Tween> _tweens = new();

    public bool IsClosing { get; private set; }

    CanvasGroup Group => _group ??= Node.GetOrAddComponent<CanvasGroup>();
    Node? Content => _content ??= Node.FindChild("content");

    /// <summary>Shown: active and not on its way out.</summary>
    public static bool IsShown(Node node) => node.ActiveSelf && node.GetComponent<PopupTransition>() is not { IsClosing: true };

    /// <summary>Shows a node, with its way in when it has one.</summary>
    public static void Show(Node node)
    {
        if (node.GetComponent<PopupTransition>() is { } t) t.Open();
        else node.SetActive(true);
    }

    /// <summary>Hides a node, with its way out when it has one.</summary>
    public static void Hide(Node node)
    {
        if (node.GetComponent<PopupTransition>() is { } t) t.Close();
        else node.SetActive(false);
    }

    public void Open()
    {
        if (IsShown(Node)) return;
        KillTweens();
        IsClosing = false;
        Node.SetActive(true);
        Group.BlocksRaycasts = true;
        Group.Alpha = 0;
        _tweens.Add(Group.DOFade(1, FadeInTime).SetUpdate(true));
        if (Content is { } content)
        {
            content.LocalScale = new(StartScale, StartScale);
            _tweens.Add(content.DOScale(1, InTime).SetEase(Ease.OutBack).SetUpdate(true));
        }
    }

    public void Close()
    {
        if (!Node.ActiveSelf || IsClosing) return;
        KillTweens();
        IsClosing = true;
        Group.BlocksRaycasts = false;
        _tweens.Add(Group.DOFade(0, OutTime).SetEase(Ease.InQuad).SetUpdate(true).OnComplete(Finish));
        if (Content is { } content)
            _tweens.Add(content.DOScale(EndScale, OutTime).SetEase(Ease.InQuad).SetUpdate(true));
    }

    void Finish()
    {
        IsClosing = false;
        Node.SetActive(false);
        Group.Alpha = 1;
        Group.BlocksRaycasts = true;
        if (Content is { } content) content.LocalScale = System.Numerics.Vector2.One;
    }

    void KillTweens()
    {
        foreach (var t in _tweens) t.Kill();
        _tweens.Clear();
    }

    protected override void OnDestroy() => KillTweens();
}
