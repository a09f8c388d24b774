using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The board's menu button (top right, under the challenge button) and the test button, with the menu
/// and the test panel they open, both scene objects of the popup layer.</summary>
public static partial class GameScene
{
    static void BoardMenu(Scene scene, GameSceneRefs refs, GamePlayManager gm)
    {
        var res = Game.Current.Resources;
        var menuButton = RoundButton(refs.NormalUi!, "btn_menu", new Vector2(1, 1), new Vector2(-100, -290), 120, res.Load<Sprite>("Image/UI/icon_settings"));
        menuButton.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick("btn_menu"));
        menuButton.AddComponent<HiddenInQuests>();
        var test = RoundButton(refs.NormalUi!, "btn_QA", new Vector2(0, 0.5f), new Vector2(90, 0), 110, null);
        test.GetComponent<Image>()!.Color = PopupArt.DangerFallback;
        Ui.Label(Ui.Stretched(test, "Text", 8), "QA", 40, Color.White, font: "Together");
        test.GetComponent<Button>()!.OnClick.AddListener(() => gm.OnClick("btn_QA"));
        test.SetActive(false);
        refs.TestButton = test;

        var layer = scene.Roots.First(r => r.Name == PopupManager.CANVAS_POPUP);
        PopupMenu.Build(layer);
        PopupQA.Build(layer);
        layer.AddComponent<BackKeyWhileBoardHidden>().BoardUi = refs.NormalUi!.Parent;
        gm.SceneButton += name =>
        {
            if (name == "btn_menu") PopupManager.Instance.Popup_Menu();
            else if (name == "btn_QA") PopupManager.Instance.Popup_QA();
        };
    }

    /// <summary>The board controller answers the back key, but it sleeps with the board's interface while the menu
    /// (or a screen opened from it) hides that: then the popup layer answers it.</summary>
    sealed class BackKeyWhileBoardHidden : Component
    {
        public Node? BoardUi;

        protected override void Update()
        {
            if (BoardUi is { ActiveSelf: false } && Game.Input.GetKeyDown(Key.Back)) PopupManager.Instance.BackButtonPopupClose();
        }
    }

    /// <summary>A challenge play has no menu, and the first stage's lesson keeps the corner for its text: the
    /// button shows on every other board.</summary>
    sealed class HiddenInQuests : Component
    {
        protected override void Start()
        {
            var data = GameDataManager.Instance;
            bool tutorial = data.mStageType == GamePlayManager.stageType.normal && Stored.StageNumber.Get() == 1;
            Node.SetActive(data.mStageType != GamePlayManager.stageType.quest && !tutorial);
        }
    }
}
