/*
 * Builds the pixel pictures a character's rig is assembled from, one canvas each for torso, head,
 * arm, hand and leg, with the pivot each is placed by. Draw looks the character up in Looks and
 * passes the look to one method per part; the drone has no look and gets its own five shapes under
 * the same part names. On each canvas y counts up from the bottom and x runs towards the face, so
 * the right side is the front. Later fills paint over earlier ones, so the order of the calls is
 * part of the picture. GameArt may call Draw for several characters at once, which works because
 * the shared table is only read.
 */
using System.Numerics;
using Grove.Platform;
using static Grove.Game.Levels.Art.Palette;

namespace Grove.Game.Levels.Art;

/// <summary>
/// Each value picks a case in DrawHat. None has no case of its own and lands in the default, which
/// draws long hair, and so would a new value added here without a case there.
/// </summary>
internal enum Hat { None, Cap, Straw, TopHat, Beanie, Helmet, Bandana, Leaves, Crown, Hood, Chef }

/// <summary>What tells one character from another: colours, hat, hair and beard.</summary>
internal sealed record CharacterLook(
    string Skin, string Shirt, string Pants, string Shoes, Hat Hat, string HatColor, string Hair,
    bool Beard = false, string? Apron = null, bool Glasses = false);

/// <summary>The five rig parts of every character (facing right), and the drone.</summary>
internal static class CharacterArt
{
    /// <summary>
    /// A name passed to Draw needs an entry here unless it is the drone, or the lookup throws
    /// KeyNotFoundException. Keys compare ordinally, so case counts. The table must stay unchanged
    /// after it is built, since characters may be drawn on several threads together.
    /// </summary>
    private static readonly Dictionary<string, CharacterLook> Looks = new(StringComparer.Ordinal)
    {
        [SpriteNames.Player] = new("#f1c27d", "#3f7fd9", "#3b4a6b", "#4a3222", Hat.Cap, "#e53935", "#6d4c2f"),
        [SpriteNames.Shopkeeper] = new("#e8b88a", "#8e5b3c", "#4e3b2a", "#2b1d14", Hat.Straw, "#e8c56a", "#9e9e9e", Beard: true, Apron: "#f2ead8"),
        [SpriteNames.ShopKeeper2] = new("#c68642", "#2e7d32", "#33402a", "#2b1d14", Hat.Bandana, "#fbc02d", "#1b1b1b", Apron: "#fff59d"),
        [SpriteNames.ShopKeeper3] = new("#8d5524", "#ffb300", "#6d4c41", "#3e2723", Hat.TopHat, "#4a148c", "#212121", Beard: true),
        [SpriteNames.Kestin] = new("#f3d2b3", "#546e7a", "#37474f", "#212121", Hat.Helmet, "#ffca28", "#b0bec5", Beard: true, Glasses: true),
        [SpriteNames.Vosker] = new("#e0ac69", "#c62828", "#3e2723", "#1b1b1b", Hat.Beanie, "#1565c0", "#3e2723"),
        [SpriteNames.Fennor] = new("#f1c27d", "#7cb342", "#5d4037", "#3e2723", Hat.Straw, "#d7b46a", "#d84315"),
        [SpriteNames.Sabel] = new("#ffdbac", "#8e24aa", "#311b92", "#1a1a2e", Hat.None, "#000000", "#ffca28"),
        [SpriteNames.Wendrik] = new("#c68642", "#00897b", "#263238", "#1b1b1b", Hat.Cap, "#004d40", "#1b1b1b", Beard: true),
        [SpriteNames.Rusko] = new("#e0ac69", "#6d4c41", "#4e342e", "#1b1b1b", Hat.Beanie, "#ef6c00", "#5d4037", Beard: true),
        [SpriteNames.Corvane] = new("#ffdbac", "#1e88e5", "#0d47a1", "#102027", Hat.Bandana, "#29b6f6", "#455a64"),
        [SpriteNames.Merrow] = new("#8d5524", "#43a047", "#1b5e20", "#1b1b1b", Hat.Leaves, "#66bb6a", "#1b1b1b"),
        [SpriteNames.Ostrel] = new("#f1c27d", "#f4511e", "#5d4037", "#3e2723", Hat.Cap, "#6d4c41", "#ff8a65", Glasses: true),
        [SpriteNames.BananaMan] = new("#f1c27d", "#ffe135", "#fbc02d", "#6d4c41", Hat.Hood, "#ffe135", "#5d4037"),
        [SpriteNames.Quillan] = new("#e0ac69", "#5e35b1", "#283593", "#1b1b1b", Hat.TopHat, "#212121", "#eeeeee", Beard: true),
        [SpriteNames.Pellam] = new("#ffdbac", "#26c6da", "#00695c", "#004d40", Hat.Straw, "#80deea", "#795548"),
        [SpriteNames.TreeMan] = new("#8d6e63", "#558b2f", "#5d4037", "#3e2723", Hat.Leaves, "#7cb342", "#33691e", Beard: true),
        [SpriteNames.Tarrow] = new("#f3d2b3", "#ad1457", "#4a148c", "#1b1b1b", Hat.Crown, "#ffd54f", "#bdbdbd", Beard: true),
        [SpriteNames.Golwin] = new("#c68642", "#fdd835", "#6d4c41", "#3e2723", Hat.Chef, "#ffffff", "#3e2723", Glasses: true),
    };

    /// <summary>
    /// The list is built in full before returning, so the canvases are drawn on the calling thread
    /// and not later while they are packed. Its order is the order in which GameArt adds the parts
    /// to the atlas.
    /// </summary>
    public static IEnumerable<(string Name, PixelCanvas Canvas, Vector2 Pivot)> Draw(string character, Random random)
    {
        // This test has to come before the lookup, because Looks holds no entry for the drone.
        if (character == SpriteNames.Drone)
        {
            return Drone();
        }

        var look = Looks[character];
        // The look alone decides the picture, so the stream goes unused and a different seed
        // leaves the characters the same.
        _ = random;
        return
        [
            (SpriteNames.Torso(character), Torso(look), new Vector2(0.5f, 0f)),
            (SpriteNames.Head(character), Head(look), new Vector2(0.5f, 0f)),
            (SpriteNames.Arm(character), Arm(look), new Vector2(0.5f, 1f)),
            (SpriteNames.Hand(character), Hand(look), new Vector2(0.5f, 0.5f)),
            (SpriteNames.Leg(character), Leg(look), new Vector2(0.5f, 1f)),
        ];
    }

    /// <summary>
    /// The shapes keep to columns 1 to 10 of the 12, which leaves a free column on either side for
    /// the outline.
    /// </summary>
    private static PixelCanvas Torso(CharacterLook look)
    {
        var c = new PixelCanvas(12, 16);
        Color shirt = Hex(look.Shirt), pants = Hex(look.Pants);
        c.FillRoundedRect(1, 2, 10, 14, 2, shirt);
        c.FillRect(8, 3, 2, 12, Darker(shirt, 0.2f));
        c.FillRect(2, 12, 2, 3, Lighter(shirt, 0.2f));
        // The trousers cover rows 0 to 2 and so overwrite the shirt's lowest row; the belt then
        // darkens row 2, where the two meet.
        c.FillRect(1, 0, 10, 3, pants);
        c.FillRect(1, 2, 10, 1, Darker(pants, 0.35f));
        if (look.Apron is { } apronHex)
        {
            var apron = Hex(apronHex);
            // Columns 6 to 10 are the front half of the body. Starting at row 1, the apron hides
            // the belt there, so it must be painted after the trousers.
            c.FillRect(6, 1, 5, 11, apron);
            c.FillRect(7, 12, 3, 2, apron);
            c.FillRect(6, 4, 4, 1, Darker(apron, 0.15f));
        }
        else
        {
            // Buttons down the front.
            c.Set(9, 10, Darker(shirt, 0.45f));
            c.Set(9, 6, Darker(shirt, 0.45f));
        }

        c.Outline(Outline);
        return c;
    }

    private static PixelCanvas Head(CharacterLook look)
    {
        var c = new PixelCanvas(16, 18);
        Color skin = Hex(look.Skin), hair = Hex(look.Hair), hat = Hex(look.HatColor);
        c.FillRect(6, 0, 4, 2, Darker(skin, 0.15f)); // neck
        c.FillRoundedRect(3, 1, 10, 10, 3, skin);
        c.FillRect(12, 5, 2, 2, Darker(skin, 0.1f)); // nose
        c.FillRect(10, 7, 1, 2, Hex("#1b1b1b")); // eye
        c.FillRect(9, 3, 2, 1, Darker(skin, 0.3f)); // mouth
        c.FillRect(3, 6, 3, 5, hair); // hair at the back
        c.FillRect(3, 10, 9, 2, hair);
        c.Set(6, 6, Darker(skin, 0.2f)); // ear
        c.Set(6, 7, Darker(skin, 0.2f));
        if (look.Beard)
        {
            // The beard fills columns 6 to 12 of rows 0 to 3, over the neck and the mouth, so the
            // mouth is painted again on row 3 in a darker hair colour.
            c.FillRect(6, 0, 7, 4, hair);
            c.FillRect(7, 4, 5, 1, hair);
            c.FillRect(9, 3, 2, 1, Darker(hair, 0.3f));
        }

        if (look.Glasses)
        {
            // The lens covers both pixels of the eye, at column 10, rows 7 and 8. Only the lower
            // one is put back afterwards, so the eye looks smaller behind glasses.
            c.FillRect(9, 7, 3, 2, Hex("#e0f7fa"));
            c.FillRect(9, 9, 3, 1, Hex("#263238"));
            c.FillRect(6, 8, 3, 1, Hex("#263238"));
            c.Set(10, 7, Hex("#1b1b1b"));
        }

        // The hat goes over the hair and before the outline, so that the outline is worked out
        // from the head with its hat on.
        DrawHat(c, look.Hat, hat, hair);
        c.Outline(Outline);
        return c;
    }

    /// <summary>
    /// Hats sit from about row 9 or 10 upwards and have to fit under row 18, the height of the head
    /// canvas. The top hat uses all of it: 7 rows from row 11 end at row 17.
    /// </summary>
    private static void DrawHat(PixelCanvas c, Hat kind, Color hat, Color hair)
    {
        var dark = Darker(hat, 0.3f);
        switch (kind)
        {
            case Hat.Cap:
                c.FillRoundedRect(3, 10, 10, 4, 2, hat);
                // The peak reaches columns 10 to 14, past the face on the side the character looks
                // to.
                c.FillRect(10, 10, 5, 1, dark);
                break;
            case Hat.Straw:
                c.FillRect(1, 10, 14, 2, hat);
                c.FillRoundedRect(4, 11, 8, 4, 1, hat);
                c.FillRect(4, 12, 8, 1, Hex("#c0392b"));
                // Painted last, this darkens the lower of the brim's two rows, 10 and 11, as its
                // shaded underside.
                c.FillRect(1, 10, 14, 1, dark);
                break;
            case Hat.TopHat:
                c.FillRect(2, 10, 12, 2, hat);
                c.FillRect(4, 11, 8, 7, hat);
                c.FillRect(4, 12, 8, 1, Hex("#d32f2f"));
                c.FillRect(10, 12, 2, 6, dark);
                break;
            case Hat.Beanie:
                c.FillRoundedRect(3, 9, 10, 6, 3, hat);
                c.FillRect(3, 9, 10, 2, dark);
                c.FillCircle(8, 15.5f, 1.5f, Color.White);
                break;
            case Hat.Helmet:
                c.FillRoundedRect(2, 9, 12, 6, 3, hat);
                c.FillRect(1, 9, 14, 1, dark);
                c.FillRect(7, 10, 2, 5, Lighter(hat, 0.4f));
                break;
            case Hat.Bandana:
                c.FillRoundedRect(3, 9, 10, 4, 2, hat);
                // The knot and its loose end at column 0 lie on the left, behind the head.
                c.FillRect(1, 9, 3, 2, hat);
                c.Set(0, 8, dark);
                c.Set(6, 11, Color.White);
                c.Set(10, 10, Color.White);
                break;
            case Hat.Leaves:
                c.FillCircle(5, 12, 2.5f, hat);
                c.FillCircle(9, 13, 3f, hat);
                c.FillCircle(12, 11.5f, 2f, dark);
                c.FillCircle(7, 14.5f, 1.6f, Lighter(hat, 0.3f));
                break;
            case Hat.Crown:
                c.FillRect(4, 10, 8, 3, hat);
                c.Set(4, 13, hat);
                // The middle point is two pixels high and the outer ones a single pixel.
                c.Set(8, 13, hat);
                c.Set(8, 14, hat);
                c.Set(11, 13, hat);
                c.Set(7, 11, Hex("#e53935"));
                c.Set(10, 11, Hex("#1e88e5"));
                break;
            case Hat.Hood:
                // A banana costume: the peel wraps the head and ends in a brown tip.
                c.FillRoundedRect(2, 4, 5, 11, 2, hat);
                c.FillRoundedRect(3, 10, 10, 5, 2, hat);
                // The tip fills rows 15 to 17 and ends on the canvas's last row, so the hood has
                // no room to grow upwards.
                c.FillRect(7, 15, 2, 2, dark);
                c.FillRect(7, 17, 2, 1, Hex("#5d4037"));
                break;
            case Hat.Chef:
                c.FillRect(4, 10, 8, 2, hat);
                c.FillCircle(6, 14, 2.6f, hat);
                c.FillCircle(10, 14, 2.6f, hat);
                c.FillCircle(8, 15, 2.6f, hat);
                c.FillRect(4, 10, 8, 1, Hex("#e0e0e0"));
                break;
            default:
                // Long hair instead of a hat.
                c.FillRoundedRect(2, 2, 5, 11, 2, hair);
                c.FillRoundedRect(3, 9, 10, 4, 2, hair);
                c.Set(11, 9, hair);
                break;
        }
    }

    /// <summary>
    /// The sleeve is rows 5 to 11 and the bare forearm rows 0 to 4. The pivot at the top edge makes
    /// the arm swing from the shoulder when RigAnimation turns it.
    /// </summary>
    private static PixelCanvas Arm(CharacterLook look)
    {
        var c = new PixelCanvas(4, 12);
        Color shirt = Hex(look.Shirt), skin = Hex(look.Skin);
        c.FillRect(0, 5, 4, 7, shirt);
        c.FillRect(3, 5, 1, 7, Darker(shirt, 0.2f));
        // The cuff comes after the shaded edge so that it runs unbroken across all four columns.
        c.FillRect(0, 5, 4, 1, Darker(shirt, 0.3f));
        c.FillRect(0, 0, 4, 5, skin);
        c.FillRect(3, 0, 1, 5, Darker(skin, 0.15f));
        return c;
    }

    private static PixelCanvas Hand(CharacterLook look)
    {
        var c = new PixelCanvas(4, 4);
        var skin = Hex(look.Skin);
        c.FillRoundedRect(0, 0, 4, 4, 1, skin);
        c.Set(3, 1, Darker(skin, 0.2f));
        c.Set(0, 2, Outline.WithAlpha(0.5f));
        return c;
    }

    /// <summary>
    /// The trouser leg is 4 pixels wide and the shoe 6, so the toe sticks out 2 pixels to the
    /// right, the way the character faces. The pivot at the top edge puts the turning point at the
    /// hip.
    /// </summary>
    private static PixelCanvas Leg(CharacterLook look)
    {
        var c = new PixelCanvas(6, 12);
        Color pants = Hex(look.Pants), shoes = Hex(look.Shoes);
        c.FillRect(0, 3, 4, 9, pants);
        c.FillRect(3, 3, 1, 9, Darker(pants, 0.25f));
        c.FillRoundedRect(0, 0, 6, 3, 1, shoes);
        c.FillRect(0, 0, 6, 1, Darker(shoes, 0.4f));
        c.Set(1, 2, Lighter(shoes, 0.3f));
        return c;
    }

    /// <summary>The drone flies, so its parts differ: a body, a rotor for a head, a claw arm, a claw, and a landing skid.</summary>
    private static IEnumerable<(string, PixelCanvas, Vector2)> Drone()
    {
        Color shell = Hex("#cfd8dc"), shellDark = Hex("#78909c"), screen = Hex("#263238"), light = Hex("#00e5ff");
        var body = new PixelCanvas(16, 12);
        body.FillRoundedRect(0, 0, 16, 12, 4, shell);
        body.FillRect(0, 0, 16, 3, shellDark);
        // The screen lies in columns 7 to 14 of 16, towards the right, so the drone faces the same
        // way as the characters.
        body.FillRoundedRect(7, 4, 8, 6, 2, screen);
        body.FillRect(11, 6, 2, 2, light);
        body.Outline(Outline);

        var rotor = new PixelCanvas(20, 6);
        rotor.FillRect(9, 0, 2, 4, shellDark);
        rotor.FillRect(0, 4, 20, 1, Hex("#90a4ae"));
        rotor.FillRect(3, 4, 14, 1, Hex("#455a64"));
        // The hub is painted last because it covers both the top of the shaft and the middle of
        // the blades.
        rotor.FillRect(8, 3, 4, 2, Hex("#ff7043"));
        rotor.Outline(Outline.WithAlpha(0.6f));

        var arm = new PixelCanvas(3, 10);
        arm.FillRect(0, 0, 3, 10, shellDark);
        arm.FillRect(1, 0, 1, 10, shell);

        var claw = new PixelCanvas(6, 5);
        // The bar is at the top and the two fingers hang from its ends, so the claw opens
        // downwards.
        claw.FillRect(0, 3, 6, 2, shellDark);
        claw.FillRect(0, 0, 1, 3, shellDark);
        claw.FillRect(5, 0, 1, 3, shellDark);

        var skid = new PixelCanvas(10, 4);
        skid.FillRect(2, 1, 1, 3, shellDark);
        skid.FillRect(7, 1, 1, 3, shellDark);
        skid.FillRect(0, 0, 10, 1, Hex("#37474f"));

        // Names and pivots match those of a character's parts, so a rig can use the drone's
        // pictures in the same places.
        return
        [
            (SpriteNames.Torso(SpriteNames.Drone), body, new Vector2(0.5f, 0f)),
            (SpriteNames.Head(SpriteNames.Drone), rotor, new Vector2(0.5f, 0f)),
            (SpriteNames.Arm(SpriteNames.Drone), arm, new Vector2(0.5f, 1f)),
            (SpriteNames.Hand(SpriteNames.Drone), claw, new Vector2(0.5f, 0.5f)),
            (SpriteNames.Leg(SpriteNames.Drone), skid, new Vector2(0.5f, 1f)),
        ];
    }
}
