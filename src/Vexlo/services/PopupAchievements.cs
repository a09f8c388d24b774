/*
 * Shows the player every achievement in one popup, and announces a single unlock in a toast. Build
 * lays out one row per entry of AdmobManagerSingle.All and keeps the parts that change in _rows;
 * Show creates the popup, has Fill write the current state into those rows, then brings it to the
 * front. Whether a row counts as unlocked comes from the service's dictionary alone, while the
 * progress of locked rows comes from the game's own star and quest counters. AchievementNotice
 * works apart from the popup and shares only the achievement table with it.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The games service's list of achievements: every achievement with its goal, locked ones with the
/// player's progress, unlocked ones with the date of unlocking.</summary>
public class PopupAchievements : Component
{
    public const string NAME = "Popup_Achievements";
    static readonly Color Gold = new(0.98f, 0.72f, 0.16f);
    static readonly Color Locked = new(0.72f, 0.71f, 0.78f);

    /// <summary>
    /// The parts of one list entry that Fill needs again after Build. The null! fields hold because
    /// Build sets all of them in the initializer.
    /// </summary>
    sealed class Row
    {
        public AchievementInfo Info = null!;
        public Image Plate = null!, Trophy = null!;
        public Label State = null!;
    }

    readonly List<Row> _rows = new();

    /// <summary>Opens the list over the current screen, as a popup the back key closes.</summary>
    public static void Show(IAchievementService service)
    {
        var popups = PopupManager.Instance;
        if (!popups.HasPopup(NAME)) return;
        var node = popups.PopupCreate(NAME);
        var list = node?.GetComponent<PopupAchievements>();
        if (node == null || list == null) return;
        // Filled before the transition starts, because Build gives the rows no state text and no
        // trophy tint of their own.
        list.Fill(service.UnlockedAchievements());
        PopupTransition.Show(node);
        node.SetAsLastSibling();
        popups.PopupClose(node);
    }

    /// <summary>
    /// Sets every colour and text in both branches, so a row filled earlier keeps nothing from its
    /// former state.
    /// </summary>
    void Fill(IReadOnlyDictionary<string, DateTime> unlocked)
    {
        var data = GameDataManager.Instance;
        int stars = data.GetStarAllScore(true), quests = Stored.QuestCount.Get();
        var clock = Game.Clock;
        // Unlock times are UTC; this difference moves them to the game clock's local time. At two
        // hours ahead, an unlock at 23:00 UTC shows the next day's date.
        var offset = clock.Now - clock.UtcNow;
        foreach (var row in _rows)
        {
            bool done = unlocked.TryGetValue(row.Info.Id, out var at);
            row.Trophy.Color = done ? Gold : Locked;
            row.Plate.Color = done ? Color.White : new Color(0.94f, 0.94f, 0.97f);
            if (done)
            {
                var local = (at + offset).ToString("d", CultureInfo.CurrentCulture);
                // The localized text is itself the format here, so it needs a {0} where the date
                // goes.
                row.State.Text = string.Format(CultureInfo.CurrentCulture, LocalizationManager.LocalizingText("Text_1038"), local);
                row.State.Color = new Color(0.2f, 0.62f, 0.35f);
            }
            else
            {
                // Capped at the goal: 63 stars towards a goal of 50 read "50 / 50". A row can show
                // a full count and still be locked, as long as the service does not list it.
                int have = Math.Min(row.Info.Stars ? stars : quests, row.Info.Threshold);
                row.State.Text = string.Format(CultureInfo.CurrentCulture, "{0}  {1} / {2}", LocalizationManager.LocalizingText("Text_1039"), have, row.Info.Threshold);
                row.State.Color = new Color(0.55f, 0.53f, 0.62f);
            }
        }
    }

    /// <summary>The template "Popup/Popup_Achievements".</summary>
    public static Node Build()
    {
        var root = PopupWidgets.Root(NAME, tapOutsideCloses: true);
        var list = root.AddComponent<PopupAchievements>();
        var content = PopupWidgets.Panel(root, new Vector2(940, 1560), 0);
        var cup = Ui.Child(content, "Icon", new Vector2(0.5f, 1), new Vector2(-230, -105), new Vector2(96, 96));
        Ui.Image(cup, MenuArt.Icon(MenuIcon.Trophy), Gold);
        var title = PopupWidgets.Text(content, "Text_Title", new Vector2(0.5f, 1), new Vector2(50, -105), new Vector2(480, 100), 68, PopupArt.Accent);
        title.Wrap = false;
        title.Node.AddComponent<LocalizedLabel>().mKey = "Text_1008";
        ResultWidgets.CloseButton(content);

        // The height is a fixed sum for seven rows and six gaps, 1176 + 96 = 1272; it does not
        // follow the number of achievements.
        var rows = Ui.Child(content, "List", new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(840, 7 * 168 + 6 * 16));
        var layout = rows.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 16;
        // in reading order: stars from the smallest goal, then quests
        var order = AdmobManagerSingle.All.Where(a => a.Stars).Reverse().Concat(AdmobManagerSingle.All.Where(a => !a.Stars).Reverse());
        // Reverse only flips the table's order within each group, so smallest-first relies on the
        // table listing larger goals first.
        foreach (var info in order)
        {
            var node = new Node(info.Name) { SizeDelta = new Vector2(840, 168) };
            node.SetParent(rows);
            var inner = PopupArt.Load(PopupArt.PanelInner);
            var plate = Ui.Image(node, inner, Color.White);
            var badge = Ui.Child(node, "Badge", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(124, 124));
            Ui.Image(badge, PopupArt.Icon(IconShape.Dot), new Color(0.96f, 0.95f, 1f));
            var trophy = Ui.Image(Ui.Child(badge, "Trophy", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96)), info.Stars ? MenuArt.Icon(MenuIcon.Star) : MenuArt.Icon(MenuIcon.Trophy));
            var name = PopupWidgets.Text(node, "Name", new Vector2(0, 1), new Vector2(480, -44), new Vector2(560, 56), 42, PopupArt.Ink, TextAlign.MiddleLeft, 22);
            name.Wrap = false;
            name.Node.AddComponent<LocalizedLabel>().mKey = info.TitleKey;
            var desc = PopupWidgets.Text(node, "Description", new Vector2(0, 0.5f), new Vector2(480, -4), new Vector2(560, 48), 32, new Color(0.45f, 0.42f, 0.55f), TextAlign.MiddleLeft, 18);
            desc.Wrap = false;
            desc.Node.AddComponent<LocalizedLabel>().mKey = info.DescriptionKey;
            // Carries no LocalizedLabel, unlike the name and description, because Fill composes
            // this text with a date or a count.
            var state = PopupWidgets.Text(node, "State", new Vector2(0, 0), new Vector2(480, 38), new Vector2(560, 44), 30, Locked, TextAlign.MiddleLeft, 18);
            state.Wrap = false;
            list._rows.Add(new Row { Info = info, Plate = plate, Trophy = trophy, State = state });
        }
        return root;
    }
}

/// <summary>The games service's unlock notice: the trophy, "Achievement unlocked!" and the achievement's name.</summary>
public static class AchievementNotice
{
    /// <summary>
    /// An id missing from the table still gets its toast, with the raw id in place of the title.
    /// </summary>
    public static void Show(string id)
    {
        var info = AdmobManagerSingle.Find(id);
        var name = info == null ? id : LocalizationManager.LocalizingText(info.TitleKey);
        Toast.Show(LocalizationManager.LocalizingText("Text_1023"), name, MenuArt.Icon(MenuIcon.Trophy));
    }
}
