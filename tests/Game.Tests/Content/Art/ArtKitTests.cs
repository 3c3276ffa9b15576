/*
 * Checks the built art kit as data: which names exist, how sprites lie on their atlas pages, and
 * whether their pixels, pivots and world sizes fit the game. Most tests read the one kit that the
 * fixture shares, so they must not change it; the two that need another build make their own.
 * Faults are mostly gathered in a list and asserted empty at the end, so a failing run names all
 * the bad sprites at once. Pixel tests go from a catalogue entry to its texture by key and then
 * walk the entry's rectangle.
 */
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Content;

public class ArtKitTests(ArtKitFixture kit) : IClassFixture<ArtKitFixture>
{
    /// <summary>
    /// Names that must be in the catalogue. Entries beyond these are allowed, so a new image does
    /// not fail the test until it is listed here.
    /// </summary>
    private static readonly string[] Required =
    [
        "archer_legs", "archer_spine", "bow_0", "bow_1", "bow_2", "bow_3", "bow_4", "arrow",
        "bird_sparrow_0", "bird_sparrow_1", "bird_sparrow_2", "bird_duck_0", "bird_duck_1", "bird_duck_2",
        "bird_goose_0", "bird_goose_1", "bird_goose_2", "bird_eagle_0", "bird_eagle_1", "bird_eagle_2",
        "ninja_walk_0", "ninja_walk_1", "ninja_walk_2", "ninja_walk_3",
        "brute_walk_0", "brute_walk_1", "brute_walk_2", "brute_walk_3",
        "brute_piece_head", "brute_piece_torso", "brute_piece_arm", "brute_piece_leg",
        "crane_walk_0", "crane_walk_1", "crane_fly_0", "crane_fly_1", "crane_fly_2", "crane_fly_3", "giraffe_walk_0", "giraffe_walk_1", "zebra_walk_0", "zebra_walk_1",
        "icon_quit", "icon_options", "icon_sound_on", "icon_sound_off", "icon_music_on", "icon_music_off",
        "icon_pause", "icon_play", "icon_leaderboard",
        "button", "button_pressed", "button_highlight", "panel", "slider_track", "slider_handle",
        "life", "crown", "feather_0", "feather_1", "feather_2", "splash", "particle_round", "spark",
        "bg_menu", "bg_level1", "bg_level2", "bg_level3", "bg_level4",
    ];

    [Fact]
    public void Every_required_image_exists_and_lies_inside_its_texture()
    {
        var missing = Required.Where(n => !kit.Catalog.TryGet(n, out _)).ToList();
        Assert.Empty(missing);

        var outside = new List<string>();
        foreach (var e in kit.Catalog.Entries)
        {
            var texture = kit.Texture(e.TextureKey);
            // The far edges are exclusive: on a texture 512 wide, a sprite 10 wide may start at
            // 502 but not at 503.
            if (e.X < 0 || e.Y < 0 || e.Width <= 0 || e.Height <= 0 || e.X + e.Width > texture.Width || e.Y + e.Height > texture.Height) outside.Add(e.Name);
        }

        Assert.Empty(outside);
        Assert.All(kit.Catalog.PageKeys, k => Assert.InRange(kit.Texture(k).Width, 1, ArtKit.PageSize));
        Assert.All(kit.Catalog.PageKeys, k => Assert.InRange(kit.Texture(k).Height, 1, ArtKit.PageSize));
        Assert.Equal(["atlas0"], kit.Catalog.PageKeys.Take(1));
    }

    [Fact]
    public void Sprites_on_a_page_keep_apart_by_their_padding()
    {
        var pad = ArtKit.Padding;
        var clashes = new List<string>();
        foreach (var page in kit.Sprites.GroupBy(e => e.TextureKey))
        {
            var list = page.ToList();
            for (int i = 0; i < list.Count; i++)
            {
                for (int j = i + 1; j < list.Count; j++)
                {
                    var a = list[i];
                    var b = list[j];
                    // Each sprite owns a strip of padding, so neighbours need twice that between
                    // them, and a gap along one axis is enough. With a padding of 2, a sprite at X
                    // 10 and 20 wide lets the next one start at 34.
                    bool apart = a.X + a.Width + 2 * pad <= b.X || b.X + b.Width + 2 * pad <= a.X
                        || a.Y + a.Height + 2 * pad <= b.Y || b.Y + b.Height + 2 * pad <= a.Y;
                    if (!apart) clashes.Add($"{a.Name} / {b.Name}");
                }
            }
        }

        Assert.Empty(clashes);
    }

    [Fact]
    public void The_padding_round_each_sprite_is_clear_and_repeats_its_edge()
    {
        // Every sprite keeps a clear border, so the extruded edge is clear too: nothing is cut off and
        // filtering never pulls in a neighbour's colour.
        var faults = new List<string>();
        foreach (var e in kit.Sprites)
        {
            var page = kit.Texture(e.TextureKey);
            for (int y = e.Y - ArtKit.Padding; y < e.Y + e.Height + ArtKit.Padding; y++)
            {
                for (int x = e.X - ArtKit.Padding; x < e.X + e.Width + ArtKit.Padding; x++)
                {
                    // True for the padding and for the sprite's own outermost ring of pixels; the
                    // inside is skipped, as it may hold any paint.
                    bool border = x <= e.X || y <= e.Y || x >= e.X + e.Width - 1 || y >= e.Y + e.Height - 1;
                    if (!border) continue;
                    // Clamping finds the edge pixel that a padding pixel should repeat. For a
                    // sprite at X 10 and 20 wide, x = 8 maps to 10 and x = 31 maps to 29.
                    int ex = Math.Clamp(x, e.X, e.X + e.Width - 1), ey = Math.Clamp(y, e.Y, e.Y + e.Height - 1);
                    if (page.GetPixel(x, y) != page.GetPixel(ex, ey) || ArtKitFixture.Alpha(page, x, y) != 0)
                    {
                        faults.Add($"{e.Name} at {x - e.X},{y - e.Y} of {e.Width}x{e.Height}");
                        // Leaves both pixel loops at once, so a sprite is reported once, with its
                        // first bad pixel, rather than for each one.
                        goto next;
                    }
                }
            }

        next:;
        }

        Assert.Empty(faults);
    }

    [Fact]
    public void Every_sprite_has_a_solid_body()
    {
        var thin = new List<string>();
        foreach (var e in kit.Sprites)
        {
            var page = kit.Texture(e.TextureKey);
            int solid = 0;
            for (int y = e.Y; y < e.Y + e.Height; y++)
            {
                for (int x = e.X; x < e.X + e.Width; x++) solid += ArtKitFixture.Alpha(page, x, y) == 255 ? 1 : 0;
            }

            // The particles are soft glows by design; everything else is mostly solid paint.
            float share = solid / (float)(e.Width * e.Height);
            bool soft = e.Name is "particle_round" or "spark";
            // A soft sprite needs a single fully opaque pixel; the others need at least 15 % of
            // their rectangle opaque, so a 20 x 20 sprite needs 60 pixels.
            if (soft ? solid == 0 : share < 0.15f) thin.Add($"{e.Name} ({share:P0})");
        }

        Assert.Empty(thin);
    }

    [Theory]
    [InlineData("bird_sparrow_")]
    [InlineData("bird_goose_")]
    [InlineData("ninja_walk_")]
    [InlineData("brute_walk_")]
    [InlineData("giraffe_walk_")]
    [InlineData("crane_fly_")]
    [InlineData("bow_")]
    public void Frames_of_one_animation_share_size_and_pivot(string prefix)
    {
        var frames = kit.Catalog.Entries.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        // Guards the comparison below, which would prove nothing with a single frame and has no
        // first frame to read if the prefix matches none.
        Assert.True(frames.Count >= 3, $"only {frames.Count} frames for {prefix}");
        var first = frames[0];
        // Compared as tuples, so that a failure shows all four values of the frame that differs.
        // An unequal pivot or size would make the figure jump as its frames change.
        Assert.All(frames, f => Assert.Equal((first.Width, first.Height, first.PivotX, first.PivotY), (f.Width, f.Height, f.PivotX, f.PivotY)));
    }

    [Theory]
    [InlineData("archer_legs")]
    [InlineData("ninja_walk_")]
    [InlineData("brute_walk_")]
    [InlineData("crane_walk_")]
    [InlineData("giraffe_walk_")]
    [InlineData("zebra_walk_")]
    public void Walkers_stand_on_their_pivot(string prefix)
    {
        // In every frame some foot is down: the lowest painted row sits just above the pivot.
        foreach (var e in kit.Catalog.Entries.Where(e => e.Name.StartsWith(prefix, StringComparison.Ordinal)))
        {
            var page = kit.Texture(e.TextureKey);
            int lowest = -1;
            // Goes up from the bottom row and ends at the first row with a pixel at least half
            // opaque, so faint edge pixels do not count as a foot. The value stays -1 if no such
            // row exists.
            for (int y = e.Y + e.Height - 1; y >= e.Y && lowest < 0; y--)
            {
                for (int x = e.X; x < e.X + e.Width; x++)
                {
                    if (ArtKitFixture.Alpha(page, x, y) < 128) continue;
                    lowest = y - e.Y;
                    break;
                }
            }

            // PivotY is measured up from the bottom while rows count down from the top. With a
            // height of 100 and a PivotY of 0.1 the pivot is at row 90, and the lowest painted row
            // must be between 87 and 90.
            float pivotRow = (1f - e.PivotY) * e.Height;
            Assert.InRange(pivotRow - lowest, 0f, 3f);
        }
    }

    [Fact]
    public void Sizes_follow_the_play_field_scale()
    {
        // 80 pixels per unit: the archer about 1.8 units tall, walkers about 1.6, the giraffe about 3, birds 0.6 to 1.2 wide.
        var legs = kit.Catalog["archer_legs"];
        var spine = kit.Catalog["archer_spine"];
        // The archer is drawn in two pieces, so the height is the waist's height above the feet
        // plus the part of the spine sprite above its pivot.
        float archer = ArcherRig.WaistFromFeet.Y + spine.WorldHeight * (1f - spine.PivotY);
        Assert.InRange(archer, 1.6f, 2f);
        // The legs must reach at least up to the waist, or a gap would show below the spine, and
        // at most 0.3 units past it.
        Assert.InRange(legs.WorldHeight * (1f - legs.PivotY), ArcherRig.WaistFromFeet.Y, ArcherRig.WaistFromFeet.Y + 0.3f);
        Assert.InRange(kit.Catalog["ninja_walk_0"].WorldHeight, 1.45f, 1.75f);
        Assert.InRange(kit.Catalog["brute_walk_0"].WorldHeight, 1.45f, 1.75f);
        Assert.InRange(kit.Catalog["giraffe_walk_0"].WorldHeight, 2.8f, 3.2f);
        foreach (var kind in new[] { "sparrow", "duck", "goose", "eagle" })
        {
            Assert.InRange(kit.Catalog[$"bird_{kind}_1"].WorldWidth, 0.55f, 1.35f);
        }
    }

    [Fact]
    public void Building_twice_gives_the_same_pixels()
    {
        // A second build into a fresh library shows up any painting that depends on chance or on
        // state left by the first.
        var again = new TextureLibrary();
        var catalog = ArtKit.Build(again);

        Assert.Equal(kit.Catalog.Entries, catalog.Entries);
        // Keys are sorted because their order in the library does not matter here, whereas the
        // catalogue entries above must match in order too.
        Assert.Equal(kit.Textures.Keys.Order(), again.Keys.Order());
        foreach (var key in kit.Textures.Keys)
        {
            Assert.True(again.TryGet(key, out var image));
            Assert.Equal(kit.Texture(key).Pixels, image.Pixels);
        }
    }

    [Fact]
    public void Twice_the_scale_paints_sprites_twice_the_size_in_the_same_world_size()
    {
        var big = ArtKit.Build(new TextureLibrary(), scale: 2);
        foreach (var name in new[] { "archer_spine", "bird_duck_0", "icon_play" })
        {
            var a = kit.Catalog[name];
            var b = big[name];
            // Sizes are whole pixels and need not double exactly, so three pixels either way are
            // allowed: a width of 41 may become 79 to 85. World width and pivot must stay nearly
            // the same.
            Assert.InRange(b.Width, a.Width * 2 - 3, a.Width * 2 + 3);
            Assert.Equal(a.WorldWidth, b.WorldWidth, 0.05f);
            Assert.Equal(a.PivotX, b.PivotX, 0.03f);
        }
    }
}
