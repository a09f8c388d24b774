using System.Text;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>Writes content/Image/README.md from the same constants the pictures are drawn with.</summary>
public static class Readme
{
    public static void Generate(ArtSet art)
    {
        var g4 = new G(4);
        var sb = new StringBuilder();
        sb.Append($$"""
# Pictures

Everything under `content/Image/` and `content/VFX/` is drawn by `tools/Vexlo.ArtGen`, except the flags
(`Image/Flag/middle/`, see the end of this page); do not edit the PNGs by hand. Regenerate with

    VEXLO_BUILD_TAG=art dotnet run --project tools/Vexlo.ArtGen -- --out content

and check that the committed files are current with `-- --out content --check`. `--sheet /tmp/art_sheet.png`
also writes contact sheets (`/tmp/art_sheet_*.png`). The output is deterministic: same program, same bytes.

All sizes are pixels at 1x of the 1080x1920 portrait canvas. A resource path is the file path under
`content/` without the extension ("Image/BG/3/bg_3_color" is `content/Image/BG/3/bg_3_color.png`).

## Tubes — `Image/Cylinder/{n}/`

| File | Size | Notes |
|---|---|---|
| `cylinder_{n}_{cap}.png` | {{G.Width}} x {{new G(1).Height}} / {{new G(2).Height}} / {{new G(3).Height}} / {{g4.Height}} for cap 1 / 2 / 3 / 4 | glass body of tube skin n (1..20); capacity 5 uses cap 4 |
| `cylinder_mask_{n}_{cap}.png` | same as the body | white opaque where liquid may show (the inside up to the mouth), transparent elsewhere |
| `cylinder_stopper{n}.png` | {{Stoppers.Width}} x {{Stoppers.Height}} | stopper skin n (1..20); anchor ({{Stoppers.AnchorX}}, {{Stoppers.AnchorY}}) goes on the tube's mouth point |

`Image/Cylinder/geometry.json` holds, per capacity, the sprite size, the interior (liquid) rectangle and
the mouth point. For every capacity: interior left {{G.InnerLeft}}, width {{G.InnerWidth}}, top of a full tube
y = {{G.LiquidTop}}, one layer {{G.LayerHeight}} px ({{G.LayerHeightFive}} px in a five-layer stage, where five
slots share the same {{4 * G.LayerHeight}} px), interior bottom y = {{G.LiquidTop}} + {{G.LayerHeight}} x cap
(cap 4: {{g4.InteriorBottom}}); mouth point ({{G.CenterX}}, {{G.MouthY}}). Coordinates are sprite pixels, origin
top-left, y down; `bottomFromSpriteBottom` gives the same bottom for y-up layouts. Shorter capacities drop
whole layers from the bottom, so lip, neck and mouth are at the same place in every capacity.

Layer k (0 = bottom) of a tube occupies y from `bottom - (k+1) * layerHeight` to `bottom - k * layerHeight`.
Draw the liquid (slots, wave, stream inside the tube) clipped by the mask, then the body on top: the body
is mostly clear over the interior and carries the highlights, rim and decorations that sit on the glass.
Each body has a soft ground shadow in its last {{G.ShadowRoom}} px.

Tube skins:

| n | Name | Look |
|---|---|---|

""");
        foreach (var s in TubeSkins.All)
            sb.Append($"| {s.Number} | {s.Name} | {s.Look} |\n");
        sb.Append("""

Skin 1 is also the extra tube's body.

Stopper skins:

| n | Name | Look | Seal effect colour / particle |
|---|---|---|---|

""");
        foreach (var s in Stoppers.All)
            sb.Append($"| {s.Number} | {s.Name} | {s.Look} | #{s.Accent.Red:x2}{s.Accent.Green:x2}{s.Accent.Blue:x2} / {s.Particle.ToString().ToLowerInvariant()} |\n");
        sb.Append($$"""

## Liquid pieces — `Image/Cylinder/`

All white or grey, to be tinted (multiplied) by the layer's colour at run time.

| File | Size | Notes |
|---|---|---|
| `layer_slot.png` | {{G.InnerWidth}} x {{G.LayerHeight}} | one layer; shading runs across only, so stacked layers of one colour join seamlessly; fill from the bottom for the rising fill |
| `layer_slot_5.png` | {{G.InnerWidth}} x {{G.LayerHeightFive}} | the same for five-layer stages |
| `layer_cover.png`, `layer_cover_5.png` | {{G.InnerWidth}} x {{G.LayerHeight}}, {{G.InnerWidth}} x {{G.LayerHeightFive}} | the frosted block over a hidden layer (not tinted) |
| `layer_cover_mark.png` | {{Liquid.MarkSize}} x {{Liquid.MarkSize}} | the question mark on a cover (the cover's child that fades) |
| `water_wave.png` | {{Liquid.WaveWidth}} x {{Liquid.WaveHeight}} | surface of the rising liquid; repeats every {{Liquid.WavePeriod}} px and wraps at its width; the mean surface is at y = {{Liquid.WaveSurfaceY}}, solid below. The scroller's wrap distance of 920 px is {{920 / Liquid.WavePeriod}} periods: place its three copies {{7 * Liquid.WavePeriod}}, {{7 * Liquid.WavePeriod}} and {{6 * Liquid.WavePeriod}} px apart and the wrap is invisible |
| `water_line.png` | {{Liquid.StreamWidth}} x {{Liquid.StreamHeight}} | the falling stream from the mouth; may be stretched in height (398, 392, 405) |
| `Pattern/color_pattern_{i}.png` | {{Liquid.PatternSize}} x {{Liquid.PatternSize}} | colour-blind symbols, index 0..11 = circle, heart, triangle, square, star, diamond, cross, moon, drop, ring, bolt, clover; white with a dark rim, not tinted |

## Seal effects — `VFX/{n}/`

| File | Size | Notes |
|---|---|---|
| `FX_Stopper_{n}.png` | {{StopperFx.BurstSize}} x {{StopperFx.BurstSize}} | burst (glow, ring, rays, themed sparks) centred on the stopper; scale up from ~0.3 to 1.2 while fading out |
| `FX_Stopper_{n}_particle.png` | {{StopperFx.ParticleSize}} x {{StopperFx.ParticleSize}} | one spark of the same theme for an emitter |

The effect template the board looks up as "FX_Stopper_{n}" under "VFX/{n}" is built in code from these two pictures.

## Backgrounds — `Image/BG/{k}/`, k = stored background index 0..15

Even k: `bg_{k}_color.png` ({{Backgrounds.W}} x {{Backgrounds.H}}) plus the pattern layer `bg_pattern_{k}.png`, a seamless
{{Backgrounds.Tile}} x {{Backgrounds.Tile}} tile that repeats in both directions (draw it tiled over a rect one tile
larger than the screen; any drift by a multiple of {{Backgrounds.Tile}} px is invisible). The drift moves right and up
equally and jumps back after 2 x |first x|, so start the layer at x = y = -{{Backgrounds.Tile}} (or any multiple of -{{Backgrounds.Tile / 2}}). Odd k: a single `bg_{k}.png`
({{Backgrounds.W}} x {{Backgrounds.H}}). Exactly one of `bg_{k}_color` and `bg_{k}` exists for each k.

| k | Name | Kind |
|---|---|---|

""");
        for (var k = 0; k < Backgrounds.Count; k++)
            sb.Append($"| {k} | {Backgrounds.Names[k]} | {(Backgrounds.HasPattern(k) ? "colour + pattern" : "plain")} |\n");
        sb.Append($$"""

## Logo — `Image/Logo/`

| File | Size | Notes |
|---|---|---|
| `logo.png` | {{Logo.LogoW}} x {{Logo.LogoH}} | the "Vexlo" wordmark, letters filled with liquid; League Spartan Black (OFL) outlines |
| `splash_bg.png` | {{Backgrounds.W}} x {{Backgrounds.H}} | splash background; its sunburst centre is at (540, 820) for the logo |
| `Icon/vexlo_{n}.png` | n x n, n = {{string.Join(", ", Logo.IconSizes)}} | the program's icon: the wordmark's "V" on a rounded square; the window's icon and the desktop menu's |

## Tutorial — `Image/Tutorial/`

| File | Size | Notes |
|---|---|---|
| `hand.png` | {{Tutorial.HandW}} x {{Tutorial.HandH}} | pointing glove, finger up; the fingertip is near ({{Tutorial.TipX}}, {{Tutorial.TipY}}) |
| `tap_ring.png` | 120 x 120 | white ring to pulse under the fingertip |

## Interface kit — `Image/UI/`

| File | Size | 9-slice border (left, top, right, bottom) |
|---|---|---|
| `panel.png` | {{UiKit.PanelSize}} x {{UiKit.PanelSize}} | {{UiKit.PanelBorder}}, {{UiKit.PanelBorder}}, {{UiKit.PanelBorder}}, {{UiKit.PanelBorder}} (shadow included) |
| `panel_inner.png` | {{UiKit.InnerSize}} x {{UiKit.InnerSize}} | {{UiKit.InnerBorder}} each side: inset area for lists |
| `btn_primary.png`, `btn_secondary.png`, `btn_danger.png` and `_pressed` | {{UiKit.ButtonW}} x {{UiKit.ButtonH}} | {{UiKit.ButtonBorderX}}, {{UiKit.ButtonBorderTop}}, {{UiKit.ButtonBorderX}}, {{UiKit.ButtonBorderBottom}}; green, blue, red; the pressed face sits 8 px lower, so put the label 4 px lower too |
| `gauge_frame.png`, `gauge_fill.png` | {{UiKit.GaugeW}} x {{UiKit.GaugeH}} | {{UiKit.GaugeBorder}}, 0, {{UiKit.GaugeBorder}}, 0; the fill lines up with the frame's track |
| `btn_close.png`, `btn_back.png` | {{UiKit.Round}} x {{UiKit.Round}} | round buttons |
| `icon_settings.png`, `icon_undo.png`, `icon_add_tube.png`, `icon_hint.png`, `icon_sound_on/off.png`, `icon_vibration_on/off.png` | {{UiKit.Round}} x {{UiKit.Round}} | round icon buttons; the off states are grey |
| `icon_coin.png`, `icon_coin_big.png` | 72 x 72, 144 x 144 | gold coin |
| `star_filled.png`, `star_empty.png` | 96 x 96 | |
| `star_big_filled.png`, `star_big_empty.png` | 256 x 256 | result screens |
| `gift_closed.png`, `gift_open.png` | 200 x 200 | reward box, before and after |
| `icon_shop.png`, `icon_calendar.png` | {{UiKit.Round}} x {{UiKit.Round}} | round board buttons: the shop (bag), the daily reward track (calendar) |
| `icon_lock.png` | 80 x 80 | |
| `red_dot.png` | 36 x 36 | notice dot |

## Shop — `Image/Costume/`

| File | Size | Notes |
|---|---|---|
| `{type}/costume_{type}_{item}.png` | {{Costumes.ItemSize}} x {{Costumes.ItemSize}} | item pictures: type 1 stopper (item 0..19 = stopper skin item+1), 2 tube (0..19 = tube skin item+1), 3 background (0..15 = background index) |
| `slot_locked.png`, `slot_owned.png`, `slot_applied.png` | {{Costumes.SlotW}} x {{Costumes.SlotH}} | slot backgrounds |
| `daily_open.png`, `daily_done.png` | {{Costumes.DaySize}} x {{Costumes.DaySize}} | reward track day cards, reached and collected; 9-slice, {{Costumes.DayBorder}} each side |
| `daily_received.png` | 72 x 72 | tick badge on a collected day |
| `tab_on.png`, `tab_off.png` | 150 x 80, 135 x 71 | page tabs |
| `tab_icon_{gold,stopper,cylinder,background}_{on,off}.png` | 60 x 60 | tab icons |

## Flags — `Image/Flag/middle/`

| File | Size | Notes |
|---|---|---|
| `{code}.png` | 64 x 48 | the flag of an ISO 3166-1 country, by its lower-case alpha-2 code (`kr.png`, `de.png`) |

Rendered from the SVG flags of the npm package `flag-icons` (MIT; `LICENSE.flag-icons.txt` beside them) with
librsvg by `tools/flags/make-flags.sh` (needs npm, python3 and `rsvg-convert` from Debian's `librsvg2-bin`);
`SOURCES.txt` names the version. A ranking name without a country, or with a code the game has no flag for,
shows the flag of no country: a globe on a pale card, drawn by the game (`NoCountryFlag`) at the same size.

""");
        art.Text("Image/README.md", sb.ToString());
    }
}
