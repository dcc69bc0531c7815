/*
 * Composes one picture per creative and collects its moving parts in an InterstitialMotion, which
 * animates them. HouseAdScreenBuilder calls Build once for each creative and adds the wordmark to
 * the same motion; HouseAdScreen then calls Pose on each refresh with the seconds the advert has
 * been shown. Pose works out each position, angle and scale from that time alone and keeps nothing
 * between calls, so a reopened advert starts from the beginning. It overwrites what the layout
 * set, so a part registered with a home position must be given the one it was placed at.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// The pictures of the full-screen in-house adverts, one per creative, composed from the game's own art.
/// Each returns the parts that move, for <see cref="InterstitialMotion"/>.
/// </summary>
internal static class InterstitialArt
{
    /// <summary>The backdrop colour behind each creative.</summary>
    public static Color Backdrop(HouseAdCreative c) => c switch
    {
        HouseAdCreative.PenShop => Ui.Teal,
        HouseAdCreative.TwoPlayer => AdLook.Blue,
        _ => AdLook.Sky,
    };

    /// <summary>
    /// The default case catches any creative without a picture of its own, in step with the
    /// fallbacks of Backdrop and HouseCreatives.HeadlineKey.
    /// </summary>
    public static InterstitialMotion Build(UiRect group, HouseAdCreative c)
    {
        var motion = new InterstitialMotion();
        switch (c)
        {
            case HouseAdCreative.PenShop: PenShop(group, motion); break;
            case HouseAdCreative.TwoPlayer: TwoPlayer(group, motion); break;
            default: SkyHigh(group, motion); break;
        }
        return motion;
    }

    static UiImage Burst(UiRect group, InterstitialMotion motion, Vector2 position, float alpha)
    {
        var burst = AdLook.Art(group, "Burst", "Textures/Ads/ad_sunburst", AdLook.Centre, new Vector2(2000, 2000), position, Color.White.WithAlpha(alpha));
        motion.spinners.Add(burst.Rect);
        return burst;
    }

    // A shop shelf of pens, coins spilling over its corner.
    static void PenShop(UiRect group, InterstitialMotion motion)
    {
        Burst(group, motion, new Vector2(0, 140), 0.08f);
        var shelf = Ui.Panel(group, "Shelf", AdLook.Centre, new Vector2(860, 640), new Vector2(0, 130), Color.Html("#FFF8E6"), 48);
        shelf.Outline = new UiOutline(Ui.Gold, 8);
        shelf.RaycastTarget = false;
        for (int i = 0; i < 6; i++)
        {
            // Lays six tiles out as three columns by two rows: index 4 gives column 1, row 1, and
            // so the position (0, -150). Columns 265 apart leave 35 units between the 230-unit
            // tiles.
            int col = i % 3, row = i / 3;
            var pos = new Vector2((col - 1) * 265, row == 0 ? 150 : -150);
            var tile = Ui.Panel(shelf, $"Tile{i + 1}", AdLook.Centre, new Vector2(230, 230), pos, Color.White, 36, shadow: false);
            tile.Outline = new UiOutline(AdLook.Mist, 6);
            tile.RaycastTarget = false;
            var pen = AdLook.Art(tile, "Pen", $"Textures/Pens/pen_thumb_{i + 1:00}", AdLook.Centre, new Vector2(190, 190));
            // The home is zero because each pen is centred in its own tile. The growing phase
            // makes the bob run through the tiles as a wave instead of lifting them together.
            motion.bobbers.Add((pen.Rect, Vector2.Zero, i * 0.55f));
        }
        var coins = AdLook.Art(group, "Coins", "Textures/Coins/coin_img_stack", AdLook.Centre, new Vector2(270, 270), new Vector2(360, -170));
        // Repeats the position given to Art above; if the two differ, the coins jump at the first
        // Pose.
        motion.bobbers.Add((coins.Rect, new Vector2(360, -170), 1.7f));
        Sparkles(group, motion, new[] { new Vector2(-420, 420), new Vector2(400, 440), new Vector2(-380, -180), new Vector2(250, -230) });
    }

    // Blue against red over the island: the two-player mode.
    static void TwoPlayer(UiRect group, InterstitialMotion motion)
    {
        // Anchored to the right edge with the pivot in the middle of its own left side, so the
        // tilt turns about the dividing line. That pivot ends up 540 units in from the right, the
        // middle of a group 1080 wide, and the large size leaves plenty beyond the edge to cover
        // the corners.
        var red = Ui.Rect(group, "RedHalf", new Vector2(1, 0.5f), new Vector2(1300, 3200), new Vector2(0, 0), new Vector2(0, 0.5f));
        red.Transform.LocalRotation = -14;
        var redFace = red.AddComponent<UiImage>();
        redFace.Color = AdLook.RedPlayer;
        redFace.RaycastTarget = false;
        // The red half reaches from the centre line to the right edge and beyond.
        red.AnchoredPosition = new Vector2(-540, 0);
        Burst(group, motion, new Vector2(0, 130), 0.1f);

        var island = AdLook.Art(group, "Island", "Textures/Scene/island", AdLook.Centre, new Vector2(600, 321), new Vector2(0, -90));
        // With the pivot at the top centre, the island's position is its upper edge, the same -90
        // that Stack takes as ground.
        island.Rect.Pivot = new Vector2(0.5f, 1);
        Stack(group, new (string, Vector2)[] { ("crate", new(150, 150)), ("apple", new(112, 125)) }, new Vector2(-20, -90));

        var blue = AdLook.Art(group, "BluePen", "Textures/Pens/pen_thumb_00", AdLook.Centre, new Vector2(360, 360), new Vector2(-250, 330), AdLook.Blue);
        blue.Outline = new UiOutline(Color.White, 6);
        var redPen = AdLook.Art(group, "RedPen", "Textures/Pens/pen_thumb_00", AdLook.Centre, new Vector2(360, 360), new Vector2(250, 330), AdLook.RedPlayer);
        redPen.Outline = new UiOutline(Color.White, 6);
        // Mirrors the pen through a negative X scale. Swaying sets only the rotation, so the
        // mirroring survives Pose; a motion that sets the scale would undo it.
        redPen.Rect.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Opposite signs tilt the pens in opposite directions, and the phase of 1.2 keeps them
        // from moving as exact mirror images.
        motion.swayers.Add((blue.Rect, 8, 0));
        motion.swayers.Add((redPen.Rect, -8, 1.2f));

        var vs = Ui.Panel(group, "Versus", AdLook.Centre, new Vector2(230, 230), new Vector2(0, 340), Color.White, 115);
        vs.Outline = new UiOutline(Ui.TealDark, 8);
        vs.RaycastTarget = false;
        Ui.Label(vs, "Text", "VS", 120, AdLook.Centre, new Vector2(210, 180), color: Ui.Gold);
        motion.pulsers.Add(vs.Rect);
    }

    // A tower of drops on the island, reaching a flag among the clouds.
    static void SkyHigh(UiRect group, InterstitialMotion motion)
    {
        Burst(group, motion, new Vector2(0, 560), 0.22f);
        // Each entry is a home position, a width and a drift speed in units per second, negative
        // for leftwards.
        foreach (var (pos, w, speed) in new[] { (new Vector2(-330, 560), 300f, 14f), (new Vector2(360, 330), 240f, -10f), (new Vector2(-400, 120), 200f, 8f), (new Vector2(330, -60), 260f, -12f) })
        {
            var cloud = AdLook.Art(group, "Cloud", "Textures/Ads/ad_cloud", AdLook.Centre, new Vector2(w, w / 2), pos);
            motion.drifters.Add((cloud.Rect, pos, speed));
        }
        AdLook.SeaBand(group, 520, 22);

        var islandTop = new Vector2(0, -200);
        var island = AdLook.Art(group, "Island", "Textures/Scene/island", AdLook.Centre, new Vector2(560, 300), islandTop);
        island.Rect.Pivot = new Vector2(0.5f, 1);
        // The four heights less 6 each add up to 538, so from -200 the top comes out at (0, 338).
        // The flag, goal line and sparkles are placed from it and follow if the pile changes.
        var top = Stack(group, new (string, Vector2)[]
        {
            ("sofa", new(225, 112)), ("crate", new(150, 150)), ("washer", new(137, 150)), ("potted_plant", new(120, 150)),
        }, islandTop);
        var flag = AdLook.Art(group, "Flag", "Textures/Ads/ad_flag", AdLook.Centre, new Vector2(150, 200), top + new Vector2(34, 0));
        // The pivot lies on the bottom edge, left of the middle, so the flag stands on the pile
        // and sways about its foot.
        flag.Rect.Pivot = new Vector2(0.2f, 0);
        motion.swayers.Add((flag.Rect, 4, 0.4f));
        var goal = Ui.Rect(group, "GoalLine", AdLook.Centre, new Vector2(980, 10), new Vector2(0, top.Y + 170));
        var goalFace = goal.AddComponent<UiPanel>();
        goalFace.Color = Color.White.WithAlpha(0.75f);
        goalFace.CornerRadius = 5;
        goalFace.RaycastTarget = false;
        Sparkles(group, motion, new[] { top + new Vector2(-120, 230), top + new Vector2(150, 300), top + new Vector2(-60, 60) });
    }

    /// <summary>Stacks drop pictures upwards from <paramref name="ground"/>; returns the top of the pile.</summary>
    internal static Vector2 Stack(UiRect group, (string texture, Vector2 size)[] drops, Vector2 ground)
    {
        // Only Y advances, so the result keeps the ground's X whatever the sideways offsets, and
        // an empty list returns the ground itself.
        var at = ground;
        int i = 0;
        foreach (var (texture, size) in drops)
        {
            // Staggers the pile so it looks hand-stacked: the offsets for the first five drops are
            // 0, 8, -16, 0 and -8.
            var x = (i % 2 == 0 ? -1 : 1) * 8f * (i % 3);
            var drop = AdLook.Art(group, texture, "Textures/Drops/drop_" + texture, AdLook.Centre, size, new Vector2(at.X + x, at.Y));
            drop.Rect.Pivot = new Vector2(0.5f, 0);
            // The pictures have a little air round their outlines; overlapping a few units seats them.
            at.Y += size.Y - 6;
            i++;
        }
        // The overlap is taken off the last drop too, so this lies 6 units below the upper edge of
        // its picture.
        return at;
    }

    static void Sparkles(UiRect group, InterstitialMotion motion, Vector2[] at)
    {
        for (int i = 0; i < at.Length; i++)
        {
            var s = AdLook.Art(group, "Sparkle", "Textures/Effects/sparkle", AdLook.Centre, new Vector2(70, 70), at[i], Color.Html("#FFF2B0"));
            // The step of 0.8 in phase sets neighbours 72 degrees apart in rotation and out of
            // time in size.
            motion.twinklers.Add((s.Rect, i * 0.8f));
        }
    }
}

/// <summary>The small loops that keep a full-screen advert alive: spinning rays, bobbing pens, drifting clouds.</summary>
internal sealed class InterstitialMotion
{
    public readonly List<UiRect> spinners = new();
    public readonly List<(UiRect rect, Vector2 home, float phase)> bobbers = new();
    /// <summary>
    /// The degrees are the furthest tilt to either side; a negative value starts the swing the
    /// other way.
    /// </summary>
    public readonly List<(UiRect rect, float degrees, float phase)> swayers = new();
    public readonly List<(UiRect rect, Vector2 home, float speed)> drifters = new();
    public readonly List<UiRect> pulsers = new();
    public readonly List<(UiRect rect, float phase)> twinklers = new();

    /// <summary>Poses everything at <paramref name="t"/> seconds after the advert opened.</summary>
    public void Pose(float t)
    {
        // Six degrees a second, so a full turn of the rays takes a minute.
        foreach (var r in spinners) r.Transform.LocalRotation = t * 6;
        foreach (var (r, home, phase) in bobbers) r.AnchoredPosition = home + new Vector2(0, MathF.Sin(t * 2.6f + phase) * 10);
        foreach (var (r, deg, phase) in swayers) r.Transform.LocalRotation = MathF.Sin(t * 2f + phase) * deg;
        foreach (var (r, home, speed) in drifters)
        {
            // Clouds drift across and come back in from the other side.
            var x = home.X + t * speed;
            // Wraps x into -700 up to 700. The remainder is taken twice because % keeps the sign
            // of a negative number in C#: -710 becomes -10, then 1390, and ends at 690. The widest
            // cloud is 300, so at the jump its near edge is still 550 from the centre.
            x = ((x + 700) % 1400 + 1400) % 1400 - 700;
            r.AnchoredPosition = new Vector2(x, home.Y);
        }
        foreach (var r in pulsers) AdLook.Scale(r, 1 + MathF.Sin(t * 4) * 0.05f);
        foreach (var (r, phase) in twinklers)
        {
            // Brings the sine into 0 to 1, so the scale runs from 0.4 to 1 and a sparkle shrinks
            // without vanishing.
            var k = 0.5f + 0.5f * MathF.Sin(t * 3.4f + phase * 2.2f);
            AdLook.Scale(r, 0.4f + 0.6f * k);
            r.Transform.LocalRotation = t * 40 + phase * 90;
        }
    }
}
