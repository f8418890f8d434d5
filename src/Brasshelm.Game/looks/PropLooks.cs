/*
 * Turns a prop kind, a variant number and an environment index into a model assembled from simple
 * shapes. Get is the way in: it brings both numbers into range, forms a cache key and hands
 * ModelCache a callback to Build, which picks one private routine per kind. That routine adds
 * boxes, cylinders, cones and spheres to a fresh ModelKit, and Build then turns the kit into a
 * Model; tanks come from VehicleLooks instead, and rocks are generated as a mesh. The routines
 * keep no state between calls, and slight differences in colour and placement come from integer
 * salts. Routines that index tables by variant rely on Get having wrapped the number first.
 */
using System.Numerics;
using Brasshelm.Platform.Rendering;
using static Brasshelm.Game.Looks.ModelKit;

namespace Brasshelm.Game.Looks;

/// <summary>What a placed prop is. Models stand on y = 0 centred on their footprint, fronts towards +Z.</summary>
public enum PropKind
{
    /// <summary>
    /// The member names go into the cache key and the model name through ToString. A new kind needs
    /// a case in Build, or it falls through the switch and an empty kit is built. Without further
    /// edits it also has one variant and is cached per environment.
    /// </summary>
    ExplosiveBarrel, BarrelDebris, Sandbags, Pillar, Hut, PostHouse, WatchTower, Crate, CrateStack,
    PineTree, PalmTree, AcaciaTree, RoundTree, Bush, Rock, Fence, Tent, Container, Crane, Pier, Tank, TankWreck, Barrier,
}

/// <summary>Props: cover, buildings, trees, rocks and harbour pieces, per environment.</summary>
public static class PropLooks
{
    /// <summary>How many variants each kind has.</summary>
    public static int Variants(PropKind kind) => kind switch
    {
        PropKind.BarrelDebris => 3,
        PropKind.Sandbags => 3,
        PropKind.Pillar => 2,
        PropKind.Hut => 3,
        PropKind.Crate => 2,
        PropKind.CrateStack => 2,
        PropKind.PineTree or PropKind.PalmTree or PropKind.AcaciaTree or PropKind.RoundTree => 3,
        PropKind.Bush => 2,
        PropKind.Rock => 4,
        PropKind.Tent => 2,
        PropKind.Container => 6,
        _ => 1,
    };

    /// <summary>
    /// Accepts any integer for the variant; numbers outside the range wrap round instead of
    /// failing. The returned model comes through the cache, so callers asking for the same key
    /// should expect to share it.
    /// </summary>
    public static Model Get(PropKind kind, int variant = 0, int environment = 0)
    {
        // Normalised before the key is made, so that an out-of-range index and the index it is
        // clamped to lead to the same key.
        environment = EnvironmentLooks.Clamp(environment);
        int n = Variants(kind);
        // The second modulo is for negative input, because % keeps the sign in C#. With three
        // variants, -1 % 3 is -1, adding 3 gives 2, and 2 % 3 stays 2; an input of 4 gives 1, then
        // 4, then 1.
        variant = ((variant % n) + n) % n;
        // Models that do not depend on the environment share one cache entry.
        bool perEnv = kind is not (PropKind.ExplosiveBarrel or PropKind.BarrelDebris or PropKind.Container or PropKind.Crane or PropKind.Crate or PropKind.CrateStack);
        // Kinds left out of perEnv must not read the palette or the environment in their routine.
        // If one starts to, take it off the list above, or the look built for one environment
        // would be served in the others.
        string key = perEnv ? $"prop/{kind}/{variant}/{environment}" : $"prop/{kind}/{variant}";
        // The callback captures the parameters after they were normalised, so Build sees the same
        // values that the key was made from.
        return ModelCache.Get(key, () => Build(kind, variant, environment));
    }

    /// <summary>
    /// Expects v within Variants(kind) and a clamped env, as Get provides. Sandbags, Hut and
    /// Container use v as an array index with no check of their own.
    /// </summary>
    private static Model Build(PropKind kind, int v, int env)
    {
        var e = EnvironmentLooks.Get(env);
        var p = e.Buildings;
        // The environment key is part of the name even for kinds that share one cache entry; there
        // it is the key of whichever request caused the build.
        string name = $"{kind.ToString().ToLowerInvariant()}_{v}_{e.Key}";
        var k = new ModelKit(name);
        switch (kind)
        {
            case PropKind.ExplosiveBarrel: ExplosiveBarrel(k); break;
            case PropKind.BarrelDebris: BarrelDebris(k, v); break;
            case PropKind.Sandbags: Sandbags(k, v, p); break;
            case PropKind.Pillar: Pillar(k, v, p, env); break;
            case PropKind.Hut: Hut(k, v, e, 1); break;
            // The post house is a hut with two storeys. Its size is fixed for that case, so the 0
            // passed as variant only feeds the colour salts.
            case PropKind.PostHouse: Hut(k, 0, e, 2); break;
            case PropKind.WatchTower: WatchTower(k, p, env); break;
            case PropKind.Crate: Crate(k, Vector3.Zero, v, 0, Quaternion.Identity); break;
            case PropKind.CrateStack: CrateStack(k, v); break;
            case PropKind.PineTree: Pine(k, v, p); break;
            case PropKind.PalmTree: Palm(k, v, p); break;
            case PropKind.AcaciaTree: Acacia(k, v); break;
            case PropKind.RoundTree: RoundTree(k, v, p); break;
            case PropKind.Bush: Bush(k, v, p); break;
            // The rock's colours are stored per vertex in its mesh, hence the vertex-coloured
            // material in place of a colour argument.
            case PropKind.Rock: k.Mesh(-1, RockMesh(env, v), ModelKit.VertexColoured); break;
            case PropKind.Fence: Fence(k, e); break;
            case PropKind.Tent: Tent(k, v, p); break;
            case PropKind.Container: Container(k, v); break;
            case PropKind.Crane: Crane(k); break;
            case PropKind.Pier: Pier(k); break;
            case PropKind.Barrier: Barrier(k, p); break;
            // Both tank cases return a finished model from VehicleLooks, so the kit made above
            // stays empty and the k.Build() at the end is not reached.
            case PropKind.Tank: return VehicleLooks.Tank(env);
            case PropKind.TankWreck: return VehicleLooks.TankWreck(env);
        }
        return k.Build();
    }

    // ---- barrels ----

    public static Model ExplosiveBarrel() => Get(PropKind.ExplosiveBarrel);

    /// <summary>
    /// No environment is passed because the debris key does not contain one; the variant wraps in
    /// Get.
    /// </summary>
    public static Model BarrelDebris(int variant) => Get(PropKind.BarrelDebris, variant);

    /// <summary>
    /// Shared by the whole barrel and its debris, so that the pieces keep matching the barrel when
    /// the colour is changed.
    /// </summary>
    private static readonly Colour BarrelRed = Colour.Hex(0xB3261E);

    /// <summary>
    /// Positions are centres and sizes are full extents: the body is centred at 0.45 with height
    /// 0.9, so it stands on y = 0. The bands are whole cylinders around the same axis, each a
    /// little wider than what it covers (0.6 body, 0.615 yellow, 0.618 black). Equal widths would
    /// put two surfaces in the same place and make them flicker.
    /// </summary>
    private static void ExplosiveBarrel(ModelKit k)
    {
        Colour dark = BarrelRed.Scaled(0.72f), band = Colour.Hex(0xE8B820), black = Colour.Hex(0x161616);
        k.Cylinder(-1, new Vector3(0, 0.45f, 0), new Vector3(0.6f, 0.9f, 0.6f), BarrelRed);
        k.Cylinder(-1, new Vector3(0, 0.5f, 0), new Vector3(0.615f, 0.16f, 0.615f), band);
        k.Cylinder(-1, new Vector3(0, 0.41f, 0), new Vector3(0.618f, 0.025f, 0.618f), black);
        k.Cylinder(-1, new Vector3(0, 0.59f, 0), new Vector3(0.618f, 0.025f, 0.618f), black);
        k.Cylinder(-1, new Vector3(0, 0.22f, 0), new Vector3(0.625f, 0.04f, 0.625f), dark);
        k.Cylinder(-1, new Vector3(0, 0.78f, 0), new Vector3(0.625f, 0.04f, 0.625f), dark);
        k.Cylinder(-1, new Vector3(0, 0.9f, 0), new Vector3(0.63f, 0.035f, 0.63f), dark);
        k.Cylinder(-1, new Vector3(0.15f, 0.92f, 0.08f), new Vector3(0.08f, 0.04f, 0.08f), Colour.Hex(0x8A8A86));
        // The square turned by 45 degrees is about 0.14 from corner to corner, so it fits the 0.16
        // high yellow band. Its front face at z = 0.31 lies just outside the band's radius of
        // 0.3075.
        k.Box(-1, new Vector3(0, 0.5f, 0.305f), new Vector3(0.1f, 0.1f, 0.01f), black, Rot(0, 0, 45));
    }

    /// <summary>
    /// Variant 2 is handled by the default branch, so raising the count in Variants without adding
    /// a case would repeat the hoop.
    /// </summary>
    private static void BarrelDebris(ModelKit k, int v)
    {
        Colour soot = Colour.Hex(0x2A2220), red = BarrelRed.Scaled(0.8f);
        switch (v)
        {
            case 0: // a bent sheet of the wall
                k.Box(-1, new Vector3(-0.1f, 0.03f, 0), new Vector3(0.28f, 0.02f, 0.35f), red, Rot(0, 0, 12));
                k.Box(-1, new Vector3(0.14f, 0.08f, 0), new Vector3(0.22f, 0.02f, 0.35f), soot, Rot(0, 0, 38));
                k.Box(-1, new Vector3(-0.1f, 0.045f, 0.0f), new Vector3(0.12f, 0.021f, 0.08f), Colour.Hex(0xE8B820), Rot(0, 0, 12));
                break;
            case 1: // the lid, dented
                k.Cylinder(-1, new Vector3(0, 0.02f, 0), new Vector3(0.6f, 0.03f, 0.6f), red, Rot(6, 0, -4));
                k.Cylinder(-1, new Vector3(0.1f, 0.045f, 0.05f), new Vector3(0.3f, 0.02f, 0.25f), soot, Rot(6, 0, -4));
                break;
            default: // a torn hoop
                for (int i = 0; i < 3; i++)
                {
                    // The three pieces lie at -0.55, 0 and 0.55 radians on a circle of radius 0.3.
                    // Taking 0.3 off z below brings the middle piece to the origin; the outer ones
                    // end up at x = ±0.157, z = -0.044.
                    float a = (i - 1) * 0.55f;
                    k.Box(-1, new Vector3(MathF.Sin(a) * 0.3f, 0.03f, MathF.Cos(a) * 0.3f - 0.3f), new Vector3(0.2f, 0.05f, 0.025f), i == 1 ? soot : red, Rot(0, a * 180f / MathF.PI + 90, 0));
                }
                break;
        }
    }

    // ---- cover ----

    /// <summary>Sandbag wall lengths of the variants (height 0.9, depth 0.7).</summary>
    public static readonly float[] SandbagLengths = { 2.4f, 3.6f, 1.8f };

    /// <summary>
    /// Lays four rows of bags, each higher row slightly shorter in reach and less deep. Row centres
    /// rise by 0.22 from 0.115, so the top row is centred at 0.775 and ends at 0.89, close to the
    /// stated height of 0.9.
    /// </summary>
    private static void Sandbags(ModelKit k, int v, BuildingPalette p)
    {
        // SandbagLengths needs one entry for each sandbag variant that Variants reports.
        float len = SandbagLengths[v];
        const int rows = 4;
        const float bagLen = 0.6f, bagH = 0.23f;
        for (int r = 0; r < rows; r++)
        {
            float y = bagH * 0.5f + r * (bagH - 0.01f);
            float inset = r * 0.05f;
            // The bag count is rounded to the nearest whole number, so a row can run slightly over
            // or under the wanted length. For length 2.4, row 1 gives 2.3 / 0.6 = 3.83, hence 4
            // bags.
            int n = (int)MathF.Round((len - inset * 2) / bagLen);
            // Centres the row on x = 0 and then shifts odd and even rows in opposite directions so
            // the joints do not line up. With four bags, row 0 starts at -0.95 and row 1 at -0.85.
            float start = -(n - 1) * bagLen * 0.5f + ((r & 1) == 1 ? 0.05f : -0.05f);
            for (int i = 0; i < n; i++)
            {
                // Different for each bag: a row holds at most 6 bags, below the step of 13, and a
                // whole wall stays below the step of 97. Longer walls or more rows may need larger
                // steps to avoid repeated tints.
                int salt = v * 97 + r * 13 + i;
                Colour c = Shade.Vary(p.Sandbag, salt, 0.1f);
                // Subtracting 0.5 lets the hash move a bag forwards or backwards. The second
                // argument, 3 here and 5 for the turn below, keeps the two effects from following
                // the same number.
                float jig = (LookNoise.Hash01(salt, 3) - 0.5f) * 0.04f;
                float depth = 0.62f - r * 0.06f;
                // The capsule's long axis is Y, so the 90 degree roll lays it along the wall: the
                // size's X becomes the bag's height and Y its length. The extra 0.04 makes
                // neighbours overlap, 0.64 long at a spacing of 0.6, so no gaps show.
                k.Capsule(-1, new Vector3(start + i * bagLen, y, jig), new Vector3(bagH, bagLen + 0.04f, depth), c, Rot(0, (LookNoise.Hash01(salt, 5) - 0.5f) * 8f, 90));
            }
        }
    }

    /// <summary>
    /// Three overlapping boxes form a stepped profile: a foot 0.8 deep, a middle 0.62 deep and an
    /// upper wall 0.34 deep that ends at 0.85. The middle is 2.99 long instead of 3.0 so its end
    /// faces do not coincide with the others.
    /// </summary>
    private static void Barrier(ModelKit k, BuildingPalette p)
    {
        Colour c = p.Concrete;
        k.Box(-1, new Vector3(0, 0.15f, 0), new Vector3(3.0f, 0.3f, 0.8f), c);
        k.Box(-1, new Vector3(0, 0.55f, 0), new Vector3(3.0f, 0.6f, 0.34f), Shade.Vary(c, 2, 0.04f));
        k.Box(-1, new Vector3(0, 0.33f, 0), new Vector3(2.99f, 0.25f, 0.62f), Shade.Vary(c, 3, 0.03f), Rot(0, 0, 0));
        // The wall's front face is at z = 0.17, so this 0.01 thick stripe, centred at 0.175, lies
        // directly on it.
        k.Box(-1, new Vector3(0, 0.6f, 0.175f), new Vector3(2.6f, 0.08f, 0.01f), Colour.Hex(0xC8A030));
    }

    private static void Pillar(ModelKit k, int v, BuildingPalette p, int env)
    {
        // Needs env as well as the palette, because the mountain pillar takes the wall colour
        // while the others are concrete.
        Colour c = env == EnvironmentLooks.Mountain ? p.Wall : p.Concrete;
        Colour stain = c.Scaled(0.82f);
        k.Box(-1, new Vector3(0, 0.15f, 0), new Vector3(1.05f, 0.3f, 1.05f), stain);
        if (v == 0)
        {
            // The shaft runs from 0.25 to 3.55 and so sinks 0.05 into both the base (top at 0.3)
            // and the capital (bottom at 3.5). Keep that overlap when changing heights, or a seam
            // opens.
            k.Box(-1, new Vector3(0, 1.9f, 0), new Vector3(0.8f, 3.3f, 0.8f), c);
            k.Box(-1, new Vector3(0, 3.65f, 0), new Vector3(1.05f, 0.3f, 1.05f), stain);
            k.Box(-1, new Vector3(0, 1.0f, 0.401f), new Vector3(0.5f, 0.7f, 0.01f), Shade.Vary(stain, 4, 0.08f));
        }
        else
        {
            // Broken: a short shaft, a tilted chunk, bare rebar.
            k.Box(-1, new Vector3(0, 1.4f, 0), new Vector3(0.8f, 2.3f, 0.8f), c);
            // The chunk is centred so that its lower part reaches into the shaft, which ends at
            // 2.55; the overlap helps to hide the gap that the tilt would open.
            k.Box(-1, new Vector3(0.08f, 2.75f, 0.02f), new Vector3(0.78f, 0.5f, 0.76f), Shade.Vary(c, 6, 0.05f), Rot(9, 20, -12));
            Colour rebar = Colour.Hex(0x5A3A28);
            k.Cylinder(-1, new Vector3(-0.25f, 3.2f, 0.25f), new Vector3(0.04f, 0.55f, 0.04f), rebar, Rot(8, 0, 10));
            k.Cylinder(-1, new Vector3(0.26f, 3.25f, -0.22f), new Vector3(0.04f, 0.65f, 0.04f), rebar, Rot(-10, 0, -6));
            k.Box(-1, new Vector3(0.7f, 0.12f, 0.3f), new Vector3(0.4f, 0.24f, 0.35f), stain, Rot(0, 25, 8));
        }
    }

    // ---- buildings ----

    /// <summary>A wall along X (centred at <paramref name="c"/>, base at c.Y), split around openings.</summary>
    private static void Wall(ModelKit k, Vector3 c, float length, float height, float thick, Colour col, bool alongZ,
        params (float At, float Bottom, float Width, float Height)[] holes)
    {
        // Pieces are worked out along local X and turned together with their offset, while c is
        // added afterwards. The wall therefore turns about its own centre, and At is measured from
        // that centre in both directions.
        var rot = alongZ ? Rot(0, 90, 0) : Quaternion.Identity;
        void Piece(float x0, float x1, float y0, float y1)
        {
            // Drops empty or inverted pieces. This is what lets a door with Bottom 0 go without a
            // sill, and lets an opening touch a wall end or the wall top.
            if (x1 - x0 < 0.01f || y1 - y0 < 0.01f) return;
            var local = new Vector3((x0 + x1) * 0.5f, (y0 + y1) * 0.5f, 0);
            k.Box(-1, c + Vector3.Transform(local, rot), new Vector3(x1 - x0, y1 - y0, thick), col, rot);
        }
        // The loop fills from x up to the next opening, so openings have to come in order along
        // the wall; callers may list them in any order. For a one-storey hut 5.0 wide, the door
        // leaves -1.6 to -0.6 open and the window 0.7 to 1.5. The solid columns are then -2.5 to
        // -1.6, -0.6 to 0.7 and 1.5 to 2.5, with short pieces above the door and above and below
        // the window.
        var sorted = holes.OrderBy(h => h.At).ToArray();
        float x = -length * 0.5f;
        foreach (var h in sorted)
        {
            float h0 = h.At - h.Width * 0.5f, h1 = h.At + h.Width * 0.5f;
            Piece(x, h0, 0, height);
            Piece(h0, h1, 0, h.Bottom);
            Piece(h0, h1, h.Bottom + h.Height, height);
            x = h1;
        }
        Piece(x, length * 0.5f, 0, height);
    }

    /// <summary>Hut sizes (width, depth, wall height per storey) of the variants.</summary>
    private static readonly Vector3[] HutSizes = { new(5.0f, 4.2f, 2.9f), new(6.5f, 5.0f, 3.0f), new(4.2f, 3.6f, 2.7f) };

    /// <summary>
    /// Builds in order: a dark core, four walls with openings, door, bands, then a roof chosen by
    /// the environment's hut style. The roof routines reuse w, d and h, so a change of size carries
    /// through to them.
    /// </summary>
    private static void Hut(ModelKit k, int v, EnvironmentLook e, int storeys)
    {
        var p = e.Buildings;
        var style = e.Huts;
        // HutSizes is only read for one storey; taller buildings use the fixed size. In these
        // vectors Y is the depth and Z the height of one storey, not the model's axes.
        Vector3 size = storeys > 1 ? new Vector3(6.0f, 5.4f, 3.0f) : HutSizes[v];
        // Variant 0 becomes 9.0 wide, 6.72 deep and 4.35 high. Even the lowest variant reaches 2.7
        // * 1.5 = 4.05, which leaves room above the 3.4 high warehouse door.
        if (style == HutStyle.Warehouse && storeys == 1) size = new Vector3(size.X * 1.8f, size.Y * 1.6f, size.Z * 1.5f);
        float w = size.X, d = size.Y, h = size.Z * storeys, t = style == HutStyle.Adobe || style == HutStyle.StoneHut ? 0.35f : 0.2f;
        Colour wall = Shade.Vary(p.Wall, v * 7 + storeys, 0.05f), trim = p.Trim, dark = Colour.Hex(0x141210);

        // Dark inside shows through the openings.
        k.Box(-1, new Vector3(0, h * 0.5f, 0), new Vector3(w - t * 2.2f, h - 0.05f, d - t * 2.2f), dark);
        // The tuples are unnamed here and match Wall's parameter by position: centre along the
        // wall, bottom, width, height.
        var front = new List<(float, float, float, float)>();
        var back = new List<(float, float, float, float)>();
        var side = new List<(float, float, float, float)>();
        bool warehouse = style == HutStyle.Warehouse;
        float doorW = warehouse ? 3.2f : 1.0f, doorH = warehouse ? 3.4f : 2.0f;
        // The same x is worked out again as doorX for the door itself; change both together or the
        // door leaves its opening.
        front.Add((warehouse ? 0 : -w * 0.22f, 0, doorW, doorH));
        for (int s = 0; s < storeys; s++)
        {
            float y = s * size.Z + 1.0f;
            if (!warehouse)
            {
                // On the ground floor the width test leaves the 4.2 wide variant with only its
                // door in front.
                if (s > 0 || w > 4.5f) front.Add((s > 0 ? -w * 0.22f : w * 0.22f, y, 0.8f, 0.8f));
                if (s > 0) front.Add((w * 0.22f, y, 0.8f, 0.8f));
                back.Add((0, y, 0.8f, 0.8f));
                side.Add((0, y, 0.8f, 0.8f));
            }
            else
            {
                side.Add((-d * 0.25f, size.Z * 1.1f, 1.4f, 0.6f));
                side.Add((d * 0.25f, size.Z * 1.1f, 1.4f, 0.6f));
            }
        }
        // Wall centres are moved in by half the thickness, so the outer faces lie on the w by d
        // footprint.
        Wall(k, new Vector3(0, 0, d * 0.5f - t * 0.5f), w, h, t, wall, false, front.ToArray());
        Wall(k, new Vector3(0, 0, -d * 0.5f + t * 0.5f), w, h, t, wall, false, back.ToArray());
        // The side walls are two thicknesses shorter and fit between the front and back walls, so
        // the corners do not overlap. One list serves both sides because its openings are
        // symmetric about the centre.
        Wall(k, new Vector3(w * 0.5f - t * 0.5f, 0, 0), d - t * 2, h, t, Shade.Vary(wall, 3, 0.03f), true, side.ToArray());
        Wall(k, new Vector3(-w * 0.5f + t * 0.5f, 0, 0), d - t * 2, h, t, Shade.Vary(wall, 4, 0.03f), true, side.ToArray());
        // Door: ajar so the opening reads.
        float doorX = warehouse ? 0 : -w * 0.22f;
        // The warehouse door covers only the upper 56 percent of its opening, from about 1.5 to
        // 3.4, and so looks half raised. The ordinary door is a thin leaf standing outside the
        // wall on the opening's left edge.
        if (warehouse)
            k.Box(-1, new Vector3(doorX, doorH * 0.72f, d * 0.5f - t * 0.5f), new Vector3(doorW, doorH * 0.56f, 0.06f), p.Door);
        else
            k.Box(-1, new Vector3(doorX - doorW * 0.5f + 0.05f, doorH * 0.5f, d * 0.5f + 0.32f), new Vector3(0.07f, doorH - 0.05f, doorW * 0.9f), p.Door, Rot(0, -35, 0));
        // A plinth or sill band.
        k.Box(-1, new Vector3(0, 0.12f, 0), new Vector3(w + 0.06f, 0.24f, d + 0.06f), trim);
        // Marks the floor between the storeys; it is centred at size.Z, the height of the first
        // storey.
        if (storeys > 1) k.Box(-1, new Vector3(0, size.Z, 0), new Vector3(w + 0.1f, 0.14f, d + 0.1f), trim);

        switch (style)
        {
            case HutStyle.Adobe:
            {
                // Flat roof with a parapet and beam ends.
                k.Box(-1, new Vector3(0, h + 0.08f, 0), new Vector3(w, 0.16f, d), Shade.Vary(p.Roof, 1, 0.04f));
                // The roof slab above is 0.16 thick and rests on h, so on the two-storey house its
                // top is at 6.16, the value of PostHouseRoof. Changing the storey height or the
                // slab means changing that constant too. The parapet starts at h and there reaches
                // 6.9.
                float ph = storeys > 1 ? 0.9f : 0.45f;
                k.Box(-1, new Vector3(0, h + ph * 0.5f, d * 0.5f - 0.12f), new Vector3(w, ph, 0.24f), wall);
                k.Box(-1, new Vector3(0, h + ph * 0.5f, -d * 0.5f + 0.12f), new Vector3(w, ph, 0.24f), wall);
                // Shortened by 0.48, the thickness of the front and back parapets together, so the
                // corners do not overlap.
                k.Box(-1, new Vector3(w * 0.5f - 0.12f, h + ph * 0.5f, 0), new Vector3(0.24f, ph, d - 0.48f), wall);
                k.Box(-1, new Vector3(-w * 0.5f + 0.12f, h + ph * 0.5f, 0), new Vector3(0.24f, ph, d - 0.48f), wall);
                for (int i = 0; i < 4; i++)
                    k.Cylinder(-1, new Vector3(-w * 0.36f + i * w * 0.24f, h - 0.2f, d * 0.5f + 0.15f), new Vector3(0.14f, 0.35f, 0.14f), p.Wood, AlongZ);
                k.Box(-1, new Vector3(w * 0.22f + 0.55f, 1.4f, d * 0.5f + 0.04f), new Vector3(0.3f, 0.85f, 0.06f), p.Door);
                break;
            }
            case HutStyle.Warehouse:
            {
                k.Box(-1, new Vector3(0, h + 0.1f, 0), new Vector3(w + 0.3f, 0.2f, d + 0.3f), p.Roof);
                k.Box(-1, new Vector3(0, h + 0.45f, 0), new Vector3(w * 0.7f, 0.5f, d + 0.3f), p.Roof.Scaled(0.9f));
                // Ribs stand at the centres of six equal bays, and those within 0.6 door widths
                // (1.92) of the middle are left out. At width 9.0 the centres are ±0.75, ±2.25 and
                // ±3.75 and two are dropped; at 7.56 they are ±0.63, ±1.89 and ±3.15 and four are
                // dropped.
                for (int i = 0; i < 6; i++)
                {
                    float x = -w * 0.5f + (i + 0.5f) * w / 6f;
                    if (MathF.Abs(x) < doorW * 0.6f) continue;
                    k.Box(-1, new Vector3(x, h * 0.5f, d * 0.5f + 0.02f), new Vector3(0.08f, h - 0.3f, 0.06f), trim);
                }
                k.Box(-1, new Vector3(0, doorH + 0.3f, d * 0.5f + 0.03f), new Vector3(doorW + 0.6f, 0.3f, 0.08f), Colour.Hex(0xC9A23A));
                break;
            }
            default:
            {
                // Pitched roof: a 45 degree prism fills the gables, two slabs make the slopes.
                Colour roof = Shade.Vary(p.Roof, v, 0.04f);
                // A square of side w / √2 has a diagonal of w. Turned by 45 degrees and centred at
                // wall height, its side corners meet the wall tops and its upper corner is the
                // ridge, w / 2 above them. For w = 5 the side is 3.54 and the ridge is 2.5 above
                // the walls; the lower half is hidden in the hut.
                float s = w / MathF.Sqrt(2f);
                k.Box(-1, new Vector3(0, h, 0), new Vector3(s, s, d - 0.02f), style == HutStyle.Cabin ? p.Wall : wall, Rot(0, 0, 45));
                float slab = s + 0.55f;
                // The middle of each slope lies w / 4 sideways and w / 4 up, which is where the
                // slabs are centred. The added 0.06 and 0.07 push a slab outwards by about 0.09,
                // more than half its thickness of 0.14, so the prism does not show through. The
                // extra 0.55 of length makes the eaves.
                float rise = w * 0.25f;
                k.Box(-1, new Vector3(-w * 0.25f - 0.06f, h + rise + 0.07f, 0), new Vector3(slab, 0.14f, d + 0.6f), roof, Rot(0, 0, 45));
                k.Box(-1, new Vector3(w * 0.25f + 0.06f, h + rise + 0.07f, 0), new Vector3(slab, 0.14f, d + 0.6f), roof, Rot(0, 0, -45));
                if (style == HutStyle.Cabin || style == HutStyle.LogHut)
                {
                    // Log ends at the corners.
                    foreach (float x in new[] { -w * 0.5f, w * 0.5f })
                        foreach (float z in new[] { -d * 0.5f, d * 0.5f })
                            k.Box(-1, new Vector3(x, h * 0.5f, z), new Vector3(0.3f, h, 0.3f), trim);
                }
                // The chimney starts 0.3 below the slope at its centre. The slope falls 0.25
                // towards its downhill edge, so that edge is still buried.
                if (style == HutStyle.StoneHut || style == HutStyle.Cabin)
                    k.Box(-1, new Vector3(w * 0.25f, h + rise + 0.4f, -d * 0.25f), new Vector3(0.5f, 1.4f, 0.5f), style == HutStyle.StoneHut ? p.Trim : p.Concrete);
                if (!style.Equals(HutStyle.Cabin))
                    k.Box(-1, new Vector3(w * 0.22f + 0.55f, 1.4f, d * 0.5f + 0.04f), new Vector3(0.3f, 0.85f, 0.06f), p.Door);
                break;
            }
        }
    }

    /// <summary>Height of the platform floor of the watch tower (the player's post).</summary>
    public const float TowerFloor = 6.0f;
    /// <summary>Height of the roof of the two-storey post house.</summary>
    public const float PostHouseRoof = 6.16f;

    /// <summary>
    /// TowerFloor sets the height of the tower: legs, braces, deck, railing, roof and ladder are
    /// all placed from it.
    /// </summary>
    private static void WatchTower(ModelKit k, BuildingPalette p, int env)
    {
        Colour wood = p.Wood, dark = p.Wood.Scaled(0.8f);
        float half = 1.6f, top = TowerFloor;
        // The legs continue 2.6 above the floor to carry the roof. The tint salt comes from the
        // corner position, with different weights for x and z so that the four legs differ.
        foreach (float x in new[] { -half, half })
            foreach (float z in new[] { -half, half })
                k.Box(-1, new Vector3(x, (top + 2.6f) * 0.5f, z), new Vector3(0.26f, top + 2.6f, 0.26f), Shade.Vary(wood, (int)(x * 3 + z * 7), 0.05f));
        // Cross braces on each side.
        for (int side = 0; side < 4; side++)
        {
            // One face's bracing is described at +Z and turned by a quarter for each side. End
            // points and the box's own rotation both need r, or the horizontal bar would keep
            // facing the first side.
            var r = Rot(0, side * 90, 0);
            Vector3 a = Vector3.Transform(new Vector3(-half, 0.4f, half), r), b = Vector3.Transform(new Vector3(half, top - 0.3f, half), r);
            Vector3 c = Vector3.Transform(new Vector3(half, 0.4f, half), r), d = Vector3.Transform(new Vector3(-half, top - 0.3f, half), r);
            k.Beam(-1, a, b, 0.14f, 0.1f, dark);
            k.Beam(-1, c, d, 0.14f, 0.1f, dark);
            k.Box(-1, Vector3.Transform(new Vector3(0, top * 0.5f, half), r), new Vector3(half * 2, 0.16f, 0.14f), dark, r);
        }
        // Centred 0.1 below top with a thickness of 0.2, so the surface to stand on is exactly at
        // TowerFloor.
        k.Box(-1, new Vector3(0, top - 0.1f, 0), new Vector3(half * 2 + 0.6f, 0.2f, half * 2 + 0.6f), wood);
        // Railing: planks on three sides, the front lower and open above.
        float rail = 1.0f;
        k.Box(-1, new Vector3(0, top + rail * 0.5f, half + 0.25f), new Vector3(half * 2 + 0.6f, rail, 0.08f), Shade.Vary(wood, 11, 0.06f));
        k.Box(-1, new Vector3(half + 0.25f, top + rail * 0.5f, 0), new Vector3(0.08f, rail, half * 2 + 0.6f), Shade.Vary(wood, 12, 0.06f));
        k.Box(-1, new Vector3(-half - 0.25f, top + rail * 0.5f, 0), new Vector3(0.08f, rail, half * 2 + 0.6f), Shade.Vary(wood, 13, 0.06f));
        // This rail is shorter and shifted: it spans x from -0.7 to 1.9 on a deck that spans -1.9
        // to 1.9, which leaves 1.2 open at one end.
        k.Box(-1, new Vector3(0.6f, top + rail * 0.5f, -half - 0.25f), new Vector3(half * 2 - 0.6f, rail, 0.08f), Shade.Vary(wood, 14, 0.06f));
        // Sandbags lining the front rail.
        for (int i = 0; i < 5; i++)
            k.Capsule(-1, new Vector3(-1.4f + i * 0.7f, top + 0.14f, half + 0.05f), new Vector3(0.24f, 0.7f, 0.36f), Shade.Vary(p.Sandbag, i, 0.1f), Rot(0, 0, 90));
        // Roof.
        float roofY = top + 2.7f;
        // The order matters: a snowy palette wins over the environment test, then the desert gets
        // canvas, and the rest use the palette's roof colour.
        Colour roof = p.Snow ? Colour.Hex(0xEEF2F5) : env == EnvironmentLooks.Desert ? p.Canvas : p.Roof;
        // Tilted by 18 degrees, each slab reaches about 1.19 to either side of its centre at 1.05.
        // The two therefore cross slightly in the middle and close the ridge.
        k.Box(-1, new Vector3(-1.05f, roofY + 0.35f, 0), new Vector3(2.5f, 0.1f, half * 2 + 1.0f), roof, Rot(0, 0, 18));
        k.Box(-1, new Vector3(1.05f, roofY + 0.35f, 0), new Vector3(2.5f, 0.1f, half * 2 + 1.0f), roof, Rot(0, 0, -18));
        // Ladder at the back.
        float lz = -half - 0.45f;
        k.Beam(-1, new Vector3(-0.3f, 0, lz - 0.9f), new Vector3(-0.3f, top, lz + 0.2f), 0.08f, 0.08f, dark);
        k.Beam(-1, new Vector3(0.3f, 0, lz - 0.9f), new Vector3(0.3f, top, lz + 0.2f), 0.08f, 0.08f, dark);
        for (int i = 1; i < 8; i++)
        {
            // The rungs follow the lean of the side beams, which move 1.1 in z over the full
            // height; the same 1.1 must be used in both places. Rung 4 has f = 0.5 and sits at y =
            // 3.0, z = -2.4. The loop leaves out the ground and the deck.
            float f = i / 8f;
            k.Box(-1, new Vector3(0, top * f, lz - 0.9f + 1.1f * f), new Vector3(0.6f, 0.06f, 0.08f), dark);
        }
    }

    // ---- crates ----

    private static void Crate(ModelKit k, Vector3 at, int v, int salt, Quaternion rot)
    {
        // Variant 1 is the low, long box and any other value the cube with diagonal braces.
        bool ammo = v == 1;
        Vector3 s = ammo ? new Vector3(1.2f, 0.6f, 0.7f) : new Vector3(1.0f, 1.0f, 1.0f);
        Colour body = ammo ? Colour.Hex(0x4C5A34) : Colour.Hex(0x9C7A4A);
        body = Shade.Vary(body, salt, 0.07f);
        Colour edge = body.Scaled(0.75f);
        // The argument at is the middle of the crate's underside. The lift to the centre is not
        // turned by rot, which suits turns about the vertical axis, the only ones passed here; a
        // tilted crate would no longer rest on that point.
        Vector3 c = at + new Vector3(0, s.Y * 0.5f, 0);
        k.Box(-1, c, s, body, rot);
        k.Box(-1, c + Vector3.Transform(new Vector3(0, s.Y * 0.5f - 0.05f, 0), rot), new Vector3(s.X + 0.03f, 0.1f, s.Z + 0.03f), edge, rot);
        k.Box(-1, c + Vector3.Transform(new Vector3(0, -s.Y * 0.5f + 0.05f, 0), rot), new Vector3(s.X + 0.03f, 0.1f, s.Z + 0.03f), edge, rot);
        if (ammo)
            k.Box(-1, c + Vector3.Transform(new Vector3(0, 0.02f, s.Z * 0.5f + 0.005f), rot), new Vector3(0.5f, 0.12f, 0.01f), Colour.Hex(0xD8C050), rot);
        else
        {
            // In a quaternion product the right-hand turn is applied first, so the brace is set
            // diagonal in the crate's own frame and then turned with the crate. At 45 degrees its
            // 1.25 length spans about 0.88 each way, inside the face of 1.0.
            k.Box(-1, c + Vector3.Transform(new Vector3(0, 0, s.Z * 0.5f + 0.01f), rot), new Vector3(0.1f, 1.25f, 0.02f), edge, rot * Rot(0, 0, 45));
            k.Box(-1, c + Vector3.Transform(new Vector3(s.X * 0.5f + 0.01f, 0, 0), rot), new Vector3(0.02f, 1.25f, 0.1f), edge, rot * Rot(45, 0, 0));
        }
    }

    /// <summary>Crates piled no higher than a man can shoot over (they are low cover).</summary>
    private static void CrateStack(ModelKit k, int v)
    {
        if (v == 0)
        {
            // Each crate in the two stacks has its own salt, 1 to 6, so that no two are given the
            // same tint input.
            Crate(k, new Vector3(-0.55f, 0, 0), 0, 1, Rot(0, 3, 0));
            Crate(k, new Vector3(0.5f, 0, 0.05f), 0, 2, Rot(0, -5, 0));
            Crate(k, new Vector3(1.45f, 0, 0.2f), 1, 3, Rot(0, 70, 0));
        }
        else
        {
            Crate(k, new Vector3(0, 0, 0), 1, 4, Quaternion.Identity);
            // Resting height 0.6 is the height of the box below; the pile ends at 1.2, the tallest
            // point of either variant.
            Crate(k, new Vector3(0.05f, 0.6f, 0), 1, 5, Rot(0, 6, 0));
            Crate(k, new Vector3(1.15f, 0, 0.1f), 0, 6, Rot(0, -8, 0));
        }
    }

    // ---- plants ----

    private static void Pine(ModelKit k, int v, BuildingPalette p)
    {
        // Only heights are scaled (1, 1.18 and 1.36), so later variants are taller and look
        // slimmer.
        float hScale = 1f + v * 0.18f;
        k.Cylinder(-1, new Vector3(0, 1.1f * hScale, 0), new Vector3(0.36f, 2.2f * hScale, 0.36f), p.Bark);
        // One entry per tier, bottom to top, with ys holding the centres. Unscaled, the tiers span
        // 1.4 to 4.0, 2.8 to 5.2, 4.15 to 6.25 and 5.45 to 7.05; the overlaps hide the flat
        // undersides and the trunk's end at 2.2.
        float[] widths = { 3.4f, 2.7f, 1.9f, 1.0f }, heights = { 2.6f, 2.4f, 2.1f, 1.6f }, ys = { 2.7f, 4.0f, 5.2f, 6.25f };
        for (int i = 0; i < 4; i++)
        {
            Colour c = Shade.Vary(i % 2 == 0 ? p.FoliageDark : p.Foliage, v * 11 + i, 0.07f);
            Vector3 at = new(0, ys[i] * hScale, 0);
            var size = new Vector3(widths[i], heights[i] * hScale, widths[i]);
            k.Cone(-1, at, size, c, Rot(0, v * 25 + i * 40, 0));
            if (p.Snow)
            {
                // A white cap over the upper part of each tier.
                float f = 0.55f;
                // Scaling height and width by the same f from the same tip gives a smaller cone
                // with the tier's slope. The 1.04 and the lift of 0.02 put it just outside the
                // green, so the white covers it.
                Vector3 apex = at + new Vector3(0, size.Y * 0.5f, 0);
                k.Cone(-1, apex - new Vector3(0, size.Y * f * 0.5f - 0.02f, 0), new Vector3(size.X * f * 1.04f, size.Y * f, size.Z * f * 1.04f), Colour.Hex(0xF2F5F8));
            }
        }
    }

    /// <summary>
    /// The trunk is a chain of five struts. Each begins where the last one ended, so at has to be
    /// carried along; after the loop it is the crown, from which fronds and nuts are placed.
    /// </summary>
    private static void Palm(ModelKit k, int v, BuildingPalette p)
    {
        Vector3 at = Vector3.Zero;
        float lean = 6f + v * 4f;
        Vector3 dir = Vector3.UnitY;
        for (int i = 0; i < 5; i++)
        {
            // The tilt grows with each segment and gives a curved trunk: 3, 6, 9, 12 and 15
            // degrees for variant 0, and 7 to 35 degrees for variant 2. The yaw of v * 70 bends
            // each variant another way.
            var tilt = Rot(0, v * 70, -lean * (i + 1) * 0.5f);
            dir = Vector3.Transform(Vector3.UnitY, tilt);
            Vector3 next = at + dir * 1.45f;
            k.Strut(-1, at, next, 0.34f - i * 0.035f, Shade.Vary(p.Bark, i + v * 5, 0.08f));
            at = next;
        }
        Colour frond = Colour.Hex(0x5E7A2E);
        for (int i = 0; i < 8; i++)
        {
            float yaw = i * 45 + v * 17;
            // Cycles through 22, 32 and 42 degrees so neighbouring fronds do not hang alike.
            float droop = 22 + (i % 3) * 10;
            var r = Rot(droop, yaw, 0);
            // The frond is 3.0 long and its centre is pushed out by 1.45 along its turned axis, so
            // its inner end passes the crown by 0.05 and no gap shows.
            Vector3 mid = at + Vector3.Transform(new Vector3(0, 0.05f, 1.45f), r);
            k.Box(-1, mid, new Vector3(0.6f, 0.05f, 3.0f), Shade.Vary(i % 2 == 0 ? frond : frond.Scaled(0.85f), i + v * 9, 0.08f), r);
        }
        for (int i = 0; i < 3; i++)
            k.Sphere(-1, at + Vector3.Transform(new Vector3(0.25f, -0.25f, 0), Rot(0, i * 120, 0)), new Vector3(0.28f), Colour.Hex(0x5A4228));
    }

    private static void Acacia(ModelKit k, int v)
    {
        Colour bark = Colour.Hex(0x5E4A36);
        // Fork, branch ends and foliage all rise by 0.3 per variant. Move them together, or the
        // branches will stop short of the leaves or poke through them.
        Vector3 fork = new(0.2f, 2.2f + v * 0.3f, 0);
        k.Strut(-1, Vector3.Zero, fork, 0.3f, bark);
        var tops = new[] { new Vector3(-1.4f, 4.0f, 0.6f), new Vector3(1.6f, 4.2f, -0.4f), new Vector3(0.2f, 4.4f, -1.3f) };
        foreach (var t in tops) k.Strut(-1, fork, t + new Vector3(0, v * 0.3f, 0), 0.18f, bark);
        Colour leaf = Colour.Hex(0x6E7A38);
        k.Sphere(-1, new Vector3(0.1f, 4.6f + v * 0.3f, 0), new Vector3(5.6f + v * 0.5f, 1.1f, 4.6f), Shade.Vary(leaf, v, 0.06f));
        k.Sphere(-1, new Vector3(1.3f, 4.85f + v * 0.3f, -0.5f), new Vector3(3.0f, 0.8f, 2.8f), Shade.Vary(leaf, v + 5, 0.08f).Scaled(1.05f));
        k.Sphere(-1, new Vector3(-1.2f, 4.7f + v * 0.3f, 0.6f), new Vector3(2.8f, 0.75f, 2.6f), Shade.Vary(leaf, v + 9, 0.08f).Scaled(0.92f));
    }

    private static void RoundTree(ModelKit k, int v, BuildingPalette p)
    {
        // The factor scales heights and crown sizes, but not the trunk's thickness or the sideways
        // offsets. The trunk ends at 3.2 * s and the main crown begins at 2.7 * s, so they stay
        // joined at any s used here.
        float s = 1f + v * 0.15f;
        k.Cylinder(-1, new Vector3(0, 1.6f * s, 0), new Vector3(0.42f, 3.2f * s, 0.42f), p.Bark);
        k.Sphere(-1, new Vector3(0, 4.3f * s, 0), new Vector3(3.6f, 3.2f, 3.6f) * s, Shade.Vary(p.Foliage, v, 0.06f));
        k.Sphere(-1, new Vector3(0.9f, 3.7f * s, 0.5f), new Vector3(2.4f, 2.2f, 2.4f) * s, Shade.Vary(p.FoliageDark, v + 3, 0.06f));
        k.Sphere(-1, new Vector3(-0.8f, 3.9f * s, -0.6f), new Vector3(2.6f, 2.3f, 2.5f) * s, Shade.Vary(p.Foliage, v + 6, 0.08f).Scaled(0.93f));
    }

    private static void Bush(ModelKit k, int v, BuildingPalette p)
    {
        // The snow colour applies to the main lobe and the extra lobe of variant 1; the second
        // lobe keeps the palette's foliage colour. The lobes dip slightly below y = 0, so no gap
        // shows at the ground.
        Colour c = p.Snow ? Colour.Hex(0x5A6A58) : p.FoliageDark;
        k.Sphere(-1, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 1.0f, 1.4f), Shade.Vary(c, v, 0.08f));
        k.Sphere(-1, new Vector3(0.6f, 0.35f, 0.3f), new Vector3(1.0f, 0.75f, 1.0f), Shade.Vary(p.Foliage, v + 2, 0.08f));
        if (v == 1) k.Sphere(-1, new Vector3(-0.55f, 0.32f, -0.25f), new Vector3(0.9f, 0.65f, 0.9f), Shade.Vary(c, v + 4, 0.1f));
    }

    // ---- rocks ----

    /// <summary>A faceted boulder: a displaced icosphere, flat shaded, coloured by the environment's rock.</summary>
    private static MeshData RockMesh(int env, int v)
    {
        var e = EnvironmentLooks.Get(env);
        var (verts, tris) = Icosphere();
        // Approximate full extents of the boulder, before bumps and flattening. Variant 3 uses the
        // default.
        Vector3 scale = v switch { 0 => new(1.6f, 1.0f, 1.3f), 1 => new(1.0f, 1.3f, 1.0f), 2 => new(2.6f, 1.2f, 1.8f), _ => new(1.2f, 0.7f, 1.5f) };
        var pts = new Vector3[verts.Count];
        for (int i = 0; i < verts.Count; i++)
        {
            var n = verts[i];
            // Hashed by vertex index and applied before the triangles are split up, so faces that
            // share a corner move with it and the surface stays closed. The variant and
            // environment in the hash give each combination its own shape.
            float bump = 1f + (LookNoise.Hash01(i, v, 311 + env) - 0.5f) * 0.45f;
            var q = n * bump * 0.5f;
            q = new Vector3(q.X * scale.X, q.Y * scale.Y, q.Z * scale.Z);
            // Flattens the lower half to 35 percent so the rock sits on the ground instead of
            // balancing. With height 1.0 and no bump, the lowest point is -0.5 * 0.35 = -0.175,
            // and the lift of 0.18 below brings it to 0.005.
            q.Y = q.Y < 0 ? q.Y * 0.35f : q.Y;
            pts[i] = q + new Vector3(0, scale.Y * 0.18f, 0);
        }
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Colour>();
        var idx = new List<int>();
        Colour rock = e.Buildings.Rock;
        for (int t = 0; t < tris.Count; t += 3)
        {
            Vector3 a = pts[tris[t]], b = pts[tris[t + 1]], c = pts[tris[t + 2]];
            // One normal per triangle, taken from its edges, gives the faceted look. It points
            // outwards only because Icosphere returns counter-clockwise triangles.
            Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Colour fc = Shade.Vary(rock, t * 7 + v, 0.09f);
            // Snow settles on faces that lean less than about 57 degrees from level. It is set
            // before the shading step, so white faces are darkened by slope too, from 1.0 when
            // level down to 0.8 when upright or facing down.
            if (e.Buildings.Snow && n.Y > 0.55f) fc = Colour.Hex(0xF0F4F7);
            fc = fc.Scaled(0.8f + 0.2f * MathF.Max(0, n.Y)); // darker undersides read as mass
            // Corners are copied for each triangle because shared ones could not hold different
            // normals and colours; 80 triangles give 240 vertices. The index is read from
            // pos.Count before the point is added, so it refers to the new point.
            foreach (var p in new[] { a, b, c }) { idx.Add(pos.Count); pos.Add(p); nor.Add(n); col.Add(fc); }
        }
        return new MeshData($"rock_{e.Key}_{v}", pos.ToArray(), nor.ToArray(), idx.ToArray(), col.ToArray());
    }

    /// <summary>An icosahedron split once: unit directions and counter-clockwise triangles (seen from outside).</summary>
    internal static (List<Vector3> Verts, List<int> Tris) Icosphere()
    {
        // The golden ratio; with it, the twelve points below are the corners of a regular
        // icosahedron.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        var v = new List<Vector3>
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0), new(0, -1, t), new(0, 1, t),
            new(0, -1, -t), new(0, 1, -t), new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        // Brings the corners to length 1, which the split points also get, so that RockMesh can
        // use each as a direction.
        for (int i = 0; i < v.Count; i++) v[i] = Vector3.Normalize(v[i]);
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        // Remembers the midpoint of each edge. Two triangles share an edge and must get the same
        // vertex, or RockMesh would bump the copies differently and tear the surface. The result
        // is 12 + 30 = 42 vertices.
        var mid = new Dictionary<long, int>();
        int Mid(int a, int b)
        {
            // The smaller index goes in the upper 32 bits, so the direction of the edge does not
            // matter: Mid(11, 5) and Mid(5, 11) give the same key.
            long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
            if (mid.TryGetValue(key, out int m)) return m;
            v.Add(Vector3.Normalize((v[a] + v[b]) * 0.5f));
            mid[key] = v.Count - 1;
            return v.Count - 1;
        }
        var tris = new List<int>();
        for (int i = 0; i < f.Length; i += 3)
        {
            int a = f[i], b = f[i + 1], c = f[i + 2];
            int ab = Mid(a, b), bc = Mid(b, c), ca = Mid(c, a);
            // Three corner triangles and the middle one replace each face, in the same turning
            // order; 20 faces become 80.
            tris.AddRange(new[] { a, ab, ca, b, bc, ab, c, ca, bc, ab, bc, ca });
        }
        // The renderer treats counter-clockwise (seen from outside, normal outwards) as front; make sure of the order.
        for (int i = 0; i < tris.Count; i += 3)
        {
            Vector3 a = v[tris[i]], b = v[tris[i + 1]], c = v[tris[i + 2]];
            // The solid is centred on the origin, so a + b + c points outwards. A negative dot
            // product means the normal points inwards, and swapping two corners turns the triangle
            // round.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), a + b + c) < 0) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return (v, tris);
    }

    // ---- fences, tents ----

    public const float FenceLength = 3.0f;

    /// <summary>
    /// Posts or walls span exactly FenceLength along X, centred, so segments set that far apart
    /// join up. The trim and the wooden rails are slightly longer and overlap the next segment.
    /// </summary>
    private static void Fence(ModelKit k, EnvironmentLook e)
    {
        var p = e.Buildings;
        float half = FenceLength * 0.5f;
        switch (e.Index)
        {
            case EnvironmentLooks.Desert:
                k.Box(-1, new Vector3(0, 0.55f, 0), new Vector3(FenceLength, 1.1f, 0.35f), p.Wall);
                k.Box(-1, new Vector3(0, 1.13f, 0), new Vector3(FenceLength + 0.05f, 0.08f, 0.42f), p.Trim);
                k.Box(-1, new Vector3(1.0f, 0.12f, 0.3f), new Vector3(0.45f, 0.24f, 0.3f), p.Trim, Rot(0, 20, 0));
                break;
            case EnvironmentLooks.Harbour:
                k.Cylinder(-1, new Vector3(-half, 1.0f, 0), new Vector3(0.07f, 2.0f, 0.07f), p.Metal);
                k.Cylinder(-1, new Vector3(half, 1.0f, 0), new Vector3(0.07f, 2.0f, 0.07f), p.Metal);
                // AlongX turns the cylinder's Y axis to X, so FenceLength is given as its height.
                k.Cylinder(-1, new Vector3(0, 1.98f, 0), new Vector3(0.05f, FenceLength, 0.05f), p.Metal, AlongX);
                k.Box(-1, new Vector3(0, 1.0f, 0), new Vector3(FenceLength, 1.9f, 0.02f), Colour.Hex(0x6E7478));
                k.Cylinder(-1, new Vector3(0, 2.15f, 0), new Vector3(0.02f, FenceLength, 0.02f), Colour.Hex(0x3A3C3E), AlongX);
                break;
            default:
            {
                Colour wood = p.Wood;
                k.Box(-1, new Vector3(-half, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood);
                k.Box(-1, new Vector3(half, 0.6f, 0), new Vector3(0.14f, 1.2f, 0.14f), wood);
                k.Box(-1, new Vector3(0, 0.95f, 0.05f), new Vector3(FenceLength + 0.1f, 0.12f, 0.05f), Shade.Vary(wood, 1, 0.08f));
                k.Box(-1, new Vector3(0, 0.5f, 0.05f), new Vector3(FenceLength + 0.1f, 0.12f, 0.05f), Shade.Vary(wood, 2, 0.08f));
                // Only snow and mountain fences get the thin wire on top; other environments that
                // reach this branch have just the two rails.
                if (e.Index is EnvironmentLooks.Snow or EnvironmentLooks.Mountain)
                    k.Cylinder(-1, new Vector3(0, 1.2f, 0.05f), new Vector3(0.015f, FenceLength, 0.015f), Colour.Hex(0x3A3C3E), AlongX);
                break;
            }
        }
    }

    private static void Tent(ModelKit k, int v, BuildingPalette p)
    {
        Colour canvas = Shade.Vary(p.Canvas, v, 0.05f);
        if (v == 0)
        {
            float w = 2.4f, len = 3.2f, s = w / MathF.Sqrt(2f);
            // As with the hut gable, the turned square has a diagonal of w. Centred on the ground,
            // its lower half is buried and the visible part is a triangle 2.4 wide and 1.2 high.
            k.Box(-1, Vector3.Zero, new Vector3(s, s, len), canvas, Rot(0, 0, 45));
            k.Box(-1, new Vector3(0, 0.25f, len * 0.5f + 0.01f), new Vector3(0.55f, 0.55f, 0.02f), Colour.Hex(0x1C1A16), Rot(0, 0, 45));
            k.Cylinder(-1, new Vector3(0, w * 0.5f + 0.02f, 0), new Vector3(0.05f, len + 0.3f, 0.05f), p.Wood, AlongZ);
            if (p.Snow) k.Box(-1, new Vector3(0, w * 0.5f - 0.1f, 0), new Vector3(0.5f, 0.06f, len - 0.2f), Colour.Hex(0xF2F5F8));
        }
        else
        {
            float w = 4.6f, len = 6.0f, wall = 1.7f, s = w / MathF.Sqrt(2f);
            k.Box(-1, new Vector3(0, wall * 0.5f, 0), new Vector3(w, wall, len), canvas.Scaled(0.92f));
            // The same prism, raised to the top of the walls: the ridge is at 1.7 + 2.3 = 4.0, and
            // the extra 0.2 of length overhangs both ends by 0.1.
            k.Box(-1, new Vector3(0, wall, 0), new Vector3(s, s, len + 0.2f), canvas, Rot(0, 0, 45));
            k.Box(-1, new Vector3(0, 0.9f, len * 0.5f + 0.01f), new Vector3(1.4f, 1.8f, 0.02f), Colour.Hex(0x1E1C18));
            k.Box(-1, new Vector3(0, 1.85f, len * 0.5f + 0.5f), new Vector3(1.8f, 0.05f, 1.0f), canvas.Scaled(0.85f), Rot(-12, 0, 0));
            if (p.Snow) k.Box(-1, new Vector3(0, wall + w * 0.5f - 0.15f, 0), new Vector3(0.8f, 0.08f, len), Colour.Hex(0xF2F5F8));
        }
    }

    // ---- harbour ----

    public static readonly Vector3 ContainerSize = new(6.06f, 2.59f, 2.44f);
    /// <summary>
    /// Indexed directly by variant, so its length must match the count that Variants gives for
    /// Container, now 6.
    /// </summary>
    private static readonly Colour[] ContainerColours =
    {
        Colour.Hex(0x8E3B2A), Colour.Hex(0x2D5C8A), Colour.Hex(0xC8662A), Colour.Hex(0x3D6B45), Colour.Hex(0x8A8F92), Colour.Hex(0xC9A23A),
    };

    private static void Container(ModelKit k, int v)
    {
        Vector3 s = ContainerSize;
        Colour c = ContainerColours[v], rib = c.Scaled(0.8f), frame = c.Scaled(0.65f);
        k.Box(-1, new Vector3(0, s.Y * 0.5f, 0), s, c);
        // Seven ribs at the centres of equal sevenths of the length, on both long sides. They are
        // 0.25 shorter than the container, which keeps them clear of the 0.12 high frame bands at
        // top and bottom.
        for (int i = 0; i < 7; i++)
        {
            float x = -s.X * 0.5f + (i + 0.5f) * s.X / 7f;
            k.Box(-1, new Vector3(x, s.Y * 0.5f, s.Z * 0.5f + 0.02f), new Vector3(0.18f, s.Y - 0.25f, 0.04f), rib);
            k.Box(-1, new Vector3(x, s.Y * 0.5f, -s.Z * 0.5f - 0.02f), new Vector3(0.18f, s.Y - 0.25f, 0.04f), rib);
        }
        k.Box(-1, new Vector3(0, s.Y - 0.06f, 0), new Vector3(s.X + 0.04f, 0.12f, s.Z + 0.04f), frame);
        k.Box(-1, new Vector3(0, 0.06f, 0), new Vector3(s.X + 0.04f, 0.12f, s.Z + 0.04f), frame);
        // Doors at +X with locking bars.
        k.Box(-1, new Vector3(s.X * 0.5f + 0.02f, s.Y * 0.5f, 0), new Vector3(0.04f, s.Y - 0.2f, 0.02f), frame);
        for (int i = 0; i < 4; i++)
            k.Cylinder(-1, new Vector3(s.X * 0.5f + 0.05f, s.Y * 0.5f, -0.9f + i * 0.6f), new Vector3(0.04f, s.Y - 0.3f, 0.04f), Colour.Hex(0x5A5C5E));
        // Offset by 0.045 so that the panel lies on the outer faces of the ribs, which end at
        // 0.04, instead of being cut by them.
        k.Box(-1, new Vector3(-0.8f, s.Y * 0.62f, s.Z * 0.5f + 0.045f), new Vector3(2.2f, 0.35f, 0.01f), Colour.Hex(0xE8E6E0));
    }

    /// <summary>
    /// Heights build on one another: legH sets the portal, boomY is 2.5 above it at 18.5, and cab,
    /// frame, stays and lamp are placed from boomY.
    /// </summary>
    private static void Crane(ModelKit k)
    {
        Colour paint = Colour.Hex(0xD9822B), dark = Colour.Hex(0x9A5A20), white = Colour.Hex(0xE4E2DC), steel = Colour.Hex(0x4A4C4E);
        float gx = 5.0f, gz = 4.0f, legH = 16f;
        foreach (float x in new[] { -gx, gx })
            foreach (float z in new[] { -gz, gz })
            {
                k.Box(-1, new Vector3(x, legH * 0.5f, z), new Vector3(0.8f, legH, 0.8f), paint);
                k.Box(-1, new Vector3(x, 0.4f, z), new Vector3(1.3f, 0.8f, 1.6f), steel);
            }
        foreach (float x in new[] { -gx, gx })
        {
            k.Box(-1, new Vector3(x, 2.2f, 0), new Vector3(0.7f, 0.7f, gz * 2), dark);
            k.Beam(-1, new Vector3(x, 2.5f, -gz), new Vector3(x, legH - 1, gz), 0.3f, 0.3f, dark);
        }
        k.Box(-1, new Vector3(0, legH, 0), new Vector3(gx * 2 + 0.8f, 1.0f, 1.0f), paint);
        k.Box(-1, new Vector3(0, legH, -gz), new Vector3(gx * 2 + 0.8f, 1.0f, 1.0f), paint);
        k.Box(-1, new Vector3(0, legH, gz), new Vector3(gx * 2 + 0.8f, 1.0f, 1.0f), paint);
        // Boom out over the water (+Z) and back boom with the machinery house.
        float boomY = legH + 2.5f;
        // Centred at z = 9 and 34 long, the girders run from -8 to 26, so most of the boom is on
        // the +Z side of the legs, which stand at ±4.
        foreach (float x in new[] { -1.6f, 1.6f })
            k.Box(-1, new Vector3(x, boomY, 9f), new Vector3(0.7f, 1.2f, 34f), white);
        k.Box(-1, new Vector3(0, boomY - 0.2f, -5.5f), new Vector3(5.0f, 3.0f, 5.0f), paint);
        k.Box(-1, new Vector3(0, boomY + 0.3f, 24f), new Vector3(3.9f, 0.4f, 0.6f), white);
        k.Box(-1, new Vector3(0, boomY - 1.3f, 7.5f), new Vector3(2.0f, 1.6f, 2.2f), dark);
        k.Box(-1, new Vector3(0, boomY - 1.25f, 8.65f), new Vector3(1.6f, 0.7f, 0.05f), Colour.Hex(0x2A3A44));
        // A-frame and stays.
        foreach (float x in new[] { -2.0f, 2.0f })
        {
            // Both beams on a side lean to the same point at z = 0, 9 above the boom, where the
            // stays start as well. The stays end at x * 0.8 = ±1.6 and boomY + 0.6, which is the
            // top face of the girders; move the girders and these factors must follow.
            k.Beam(-1, new Vector3(x, boomY, -2f), new Vector3(x * 0.4f, boomY + 9f, 0), 0.5f, 0.5f, paint);
            k.Beam(-1, new Vector3(x, boomY, 3f), new Vector3(x * 0.4f, boomY + 9f, 0), 0.5f, 0.5f, paint);
            k.Strut(-1, new Vector3(x * 0.4f, boomY + 9f, 0), new Vector3(x * 0.8f, boomY + 0.6f, 24f), 0.12f, steel);
            k.Strut(-1, new Vector3(x * 0.4f, boomY + 9f, 0), new Vector3(x * 0.8f, boomY + 0.6f, -7f), 0.12f, steel);
        }
        // The cable starts at the underside of the cab, 18.5 - 2.1 = 16.4.
        k.Strut(-1, new Vector3(0, boomY - 2.1f, 7.5f), new Vector3(0, 8f, 7.5f), 0.06f, steel);
        k.Box(-1, new Vector3(0, 7.6f, 7.5f), new Vector3(2.6f, 0.5f, 6.2f), dark);
        k.Glow(Shape.Sphere, -1, new Vector3(0, boomY + 9.3f, 0), new Vector3(0.35f), Colour.Hex(0xFF3B30));
    }

    /// <summary>
    /// Length along +Z from the origin. The pier is not centred: z = 0 is one end and z =
    /// PierLength the other.
    /// </summary>
    public const float PierLength = 24f;

    private static void Pier(ModelKit k)
    {
        Colour deck = Colour.Hex(0x7A6248), pile = Colour.Hex(0x4E3E2E), bollard = Colour.Hex(0x222222);
        float w = 4.4f;
        // Centred 0.15 below zero with a thickness of 0.3, so the walking surface is at y = 0. The
        // piles reach down to -7.1, so most of this model lies below its origin.
        k.Box(-1, new Vector3(0, -0.15f, PierLength * 0.5f), new Vector3(w, 0.3f, PierLength), deck);
        for (int i = 0; i < 6; i++)
        {
            // Spreads six piles evenly between 1.5 from either end, a step of 4.2, so the last is
            // at 22.5. The salts i and i + 9 keep the tints of the two rows apart.
            float z = 1.5f + i * (PierLength - 3f) / 5f;
            k.Cylinder(-1, new Vector3(-w * 0.5f + 0.15f, -3.6f, z), new Vector3(0.4f, 7f, 0.4f), Shade.Vary(pile, i, 0.08f));
            k.Cylinder(-1, new Vector3(w * 0.5f - 0.15f, -3.6f, z), new Vector3(0.4f, 7f, 0.4f), Shade.Vary(pile, i + 9, 0.08f));
        }
        k.Box(-1, new Vector3(-w * 0.5f, 0.05f, PierLength * 0.5f), new Vector3(0.22f, 0.25f, PierLength), pile);
        k.Box(-1, new Vector3(w * 0.5f, 0.05f, PierLength * 0.5f), new Vector3(0.22f, 0.25f, PierLength), pile);
        for (int i = 0; i < 3; i++)
        {
            // Bollards stand at z = 4, 12 and 20. These are fixed numbers, so unlike the piles
            // they do not follow a change of PierLength.
            float z = 4f + i * 8f;
            k.Cylinder(-1, new Vector3(-w * 0.5f + 0.35f, 0.25f, z), new Vector3(0.3f, 0.5f, 0.3f), bollard);
            k.Cylinder(-1, new Vector3(w * 0.5f - 0.35f, 0.25f, z), new Vector3(0.3f, 0.5f, 0.3f), bollard);
        }
        // Rises 0.03 above the deck so that the strip does not flicker against it, and covers the
        // last 0.6 of the pier.
        k.Box(-1, new Vector3(0, 0.01f, PierLength - 0.3f), new Vector3(w, 0.04f, 0.6f), Colour.Hex(0xC9A23A));
    }
}
