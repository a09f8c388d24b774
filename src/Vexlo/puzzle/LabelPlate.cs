using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>A dark rounded plate behind a board label, shown exactly while the label is, so that light text
/// keeps a contrast of at least 4.5:1 over the lightest of the backgrounds.</summary>
public sealed class LabelPlate : Component
{
    /// <summary>The plate's colour: deep enough under white, gold and the low-time red.</summary>
    public static readonly Color Shade = new(0.07f, 0.08f, 0.18f, 0.88f);

    Node? _plate;

    /// <summary>Puts a plate of <paramref name="size"/> (canvas units) just behind the label's node.</summary>
    public static Node Behind(Node label, Vector2 size)
    {
        var parent = label.Parent!;
        var plate = Ui.Child(parent, label.Name + "_Plate", label.AnchorMin, label.AnchoredPosition, size);
        Ui.Image(plate, Game.Current.Resources.Load<Sprite>("Image/UI/panel_inner"), Shade).Type = ImageType.Sliced;
        plate.SetSiblingIndex(label.SiblingIndex);
        label.AddComponent<LabelPlate>()._plate = plate;
        plate.SetActive(label.ActiveSelf);
        return plate;
    }

    protected override void OnEnable() => _plate?.SetActive(true);

    protected override void OnDisable()
    {
        if (_plate is { IsAlive: true }) _plate.SetActive(false);
    }
}
