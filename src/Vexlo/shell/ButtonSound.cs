using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Put on a button: its clicks play the click sound.</summary>
public class ButtonSound : Component
{
    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(PlayClick);

    // Looked up per click: the manager is the one of the scene showing at that moment.
    static void PlayClick() => SoundManager.Instance.ShowSoundPlay(SoundManager.soundType.button_click);
}
