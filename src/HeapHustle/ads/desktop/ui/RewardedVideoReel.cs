/*
 * Builds the looping picture inside the rewarded advert's frame and poses it for a given time.
 * HouseAdScreenBuilder calls Build once, and HouseAdScreen calls Pose on each refresh with the
 * seconds shown. Pose derives everything from that time, so frames may be skipped without the loop
 * drifting. The progress bar belongs to the picture, but its fill is set by HouseAdScreen, as it
 * measures the whole advert and not one take.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// The rewarded advert's "video": a short loop of drops falling one by one onto the island and settling into a
/// tower, a coin popping out on top, then the pile fading for the next take. Posed from the advert's own clock,
/// so it runs the same whatever the game's time scale.
/// </summary>
internal sealed class RewardedVideoReel
{
    /// <summary>
    /// With four drops the falls start at 0.3, 1.15, 2.0 and 2.85 seconds, the last lands at 3.35,
    /// and the coin pops from 3.7 to 4.05, before the fade at 4.8. A fifth drop would move the coin
    /// to 4.55 and run its pop into the fade.
    /// </summary>
    const float FirstDrop = 0.3f, DropEvery = 0.85f, FallTime = 0.5f, SquashTime = 0.22f, FadeAfter = 4.8f, FadeTime = 0.4f;
    public const float Period = FadeAfter + FadeTime;

    /// <summary>
    /// Landing is where the drop's bottom centre comes to rest; Spin is the angle it starts at and
    /// unwinds to zero during the fall.
    /// </summary>
    readonly record struct Drop(UiRect Rect, Vector2 Landing, float Spin);

    readonly List<Drop> drops = new();
    readonly List<(UiRect rect, Vector2 home, float speed)> clouds = new();
    /// <summary>
    /// Holds the drops and the coin, so one alpha fades them together while the scenery stays.
    /// </summary>
    UiGroup pile = null!;
    UiRect coin = null!;
    float screenHeight;

    public UiImage Progress { get; private set; } = null!;

    /// <summary>Builds the picture inside <paramref name="screen"/>, a clipped rectangle of the given size.</summary>
    public static RewardedVideoReel Build(UiRect screen, Vector2 size)
    {
        var reel = new RewardedVideoReel { screenHeight = size.Y };
        AdLook.Fill(screen, "Sky", AdLook.Sky);
        var glow = Ui.Rect(screen, "Glow", AdLook.Top, new Vector2(0, size.Y * 0.45f), Vector2.Zero, new Vector2(0.5f, 1));
        // Stretches the glow along the top edge; its width of 0 then means no difference from the
        // screen's width.
        glow.AnchorMin = new Vector2(0, 1); glow.AnchorMax = Vector2.One;
        var glowFace = glow.AddComponent<UiImage>();
        glowFace.Color = Color.Html("#A9E0F8");
        glowFace.RaycastTarget = false;
        foreach (var (pos, w, speed) in new[] { (new Vector2(-250, 420), 260f, 22f), (new Vector2(230, 250), 200f, -16f), (new Vector2(-120, 80), 170f, 12f) })
        {
            var cloud = AdLook.Art(screen, "Cloud", "Textures/Ads/ad_cloud", AdLook.Centre, new Vector2(w, w / 2), pos);
            reel.clouds.Add((cloud.Rect, pos, speed));
        }

        const float seaHeight = 250;
        AdLook.SeaBand(screen, seaHeight, 18);

        // The island's upper edge, 440 above the bottom of the screen, and the height at which the
        // first drop lands.
        float groundY = seaHeight + 190;
        var island = AdLook.Art(screen, "Island", "Textures/Scene/island", AdLook.Bottom, new Vector2(620, 332), new Vector2(0, groundY));
        island.Rect.Pivot = new Vector2(0.5f, 1);

        var pileRect = Ui.Stretch(screen, "Pile");
        reel.pile = pileRect.AddComponent<UiGroup>();
        var at = new Vector2(0, groundY);
        var parts = new (string texture, Vector2 size, float x, float spin)[]
        {
            ("sofa", new(225, 112), -6, -20), ("crate", new(150, 150), 14, 35), ("washer", new(137, 150), -10, -25), ("apple", new(112, 125), 6, 40),
        };
        foreach (var (texture, dropSize, x, spin) in parts)
        {
            var img = AdLook.Art(pileRect, texture, "Textures/Drops/drop_" + texture, AdLook.Bottom, dropSize);
            img.Rect.Pivot = new Vector2(0.5f, 0);
            // The landing heights come out at 440, 546, 690 and 834, each drop sitting 6 units
            // into the one below; the coin follows at 1013.
            reel.drops.Add(new Drop(img.Rect, new Vector2(x, at.Y), spin));
            at.Y += dropSize.Y - 6;
        }
        var coin = AdLook.Art(pileRect, "Coin", "Textures/Coins/coin_field", AdLook.Bottom, new Vector2(100, 100), new Vector2(6, at.Y + 60));
        reel.coin = coin.Rect;

        var track = Ui.Panel(screen, "Timeline", AdLook.Bottom, new Vector2(size.X - 80, 20), new Vector2(0, 44), Color.White.WithAlpha(0.55f), 10, shadow: false);
        track.Outline = null;
        track.RaycastTarget = false;
        var fill = Ui.Stretch(track, "Played").AddComponent<UiImage>();
        fill.Color = Ui.Gold;
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        reel.Progress = fill;
        // Moves the drops out of sight before the first frame. It has to come after the pile and
        // coin are assigned, as Pose uses both.
        reel.Pose(0);
        return reel;
    }

    /// <summary>Poses the loop at <paramref name="seconds"/> of playing.</summary>
    public void Pose(float seconds)
    {
        // Starts a new take every 5.2 seconds: 6.0 seconds of playing is 0.8 into the second.
        float t = seconds % Period;
        for (int i = 0; i < drops.Count; i++)
        {
            var d = drops[i];
            float start = FirstDrop + i * DropEvery;
            float k = (t - start) / FallTime;
            if (k < 0)
            {
                // Waiting above the picture for its turn.
                d.Rect.AnchoredPosition = new Vector2(d.Landing.X, screenHeight + 60);
                d.Rect.Transform.LocalRotation = d.Spin;
                d.Rect.Transform.LocalScale = Vector3.One;
                continue;
            }
            // Capping at 1 keeps a landed drop in place for the rest of the take. Halfway through
            // the fall the cubic ease has covered only an eighth of the way, so drops speed up as
            // they near the pile.
            float fall = Easing.Evaluate(Ease.InCubic, Math.Min(k, 1));
            float fromY = screenHeight + 60;
            d.Rect.AnchoredPosition = new Vector2(d.Landing.X, fromY + (d.Landing.Y - fromY) * fall);
            d.Rect.Transform.LocalRotation = d.Spin * (1 - fall);
            // A short squash as it lands, so the pile feels heavy.
            float s = (t - start - FallTime) / SquashTime;
            // Outside the squash this is 0, which restores normal scale. At its peak the drop is
            // 1.08 wide and 0.88 high, and the bottom pivot keeps it on the pile.
            float squash = s is > 0 and < 1 ? MathF.Sin(s * MathF.PI) : 0;
            d.Rect.Transform.LocalScale = new Vector3(1 + 0.08f * squash, 1 - 0.12f * squash, 1);
        }

        float coinAt = FirstDrop + drops.Count * DropEvery;
        float c = Math.Clamp((t - coinAt) / 0.35f, 0, 1);
        AdLook.Scale(coin, c <= 0 ? 0.001f : AdLook.Pop(c));
        coin.Transform.LocalRotation = c > 0 ? MathF.Sin(t * 5) * 8 : 0;

        // Reaches 0 just as the take ends. The next one starts at full alpha with the drops back
        // above the picture, so the reset is not seen.
        pile.Alpha = t < FadeAfter ? 1 : 1 - Math.Clamp((t - FadeAfter) / FadeTime, 0, 1);

        foreach (var (rect, home, speed) in clouds)
        {
            // Uses the full playing time and not the looped one, so the clouds do not jump when a
            // new take begins. They wrap at 600 from the centre, where even the widest, 260, lies
            // outside the 920-unit picture.
            var x = home.X + seconds * speed;
            x = ((x + 600) % 1200 + 1200) % 1200 - 600;
            rect.AnchoredPosition = new Vector2(x, home.Y);
        }
    }
}
