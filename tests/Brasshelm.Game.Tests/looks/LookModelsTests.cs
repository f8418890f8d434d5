/*
 * Builds the game's soldiers, vehicles, weapons, props and terrain and checks their structure,
 * size and direction. AllModels pairs a readable name with a function that makes the model, and
 * two tests walk that whole list, gathering failures so that one run reports them together. The
 * other tests fetch single models and check the conventions the rest of the game leans on: bone
 * names and order, feet at height 0, forward along +Z and outward winding. Terrain is also checked
 * through its height function, and environment looks through the lighting they set.
 */
using System.Numerics;
using Brasshelm.Game.Looks;
using Brasshelm.Platform.Rendering;

namespace Brasshelm.Game.Tests.Looks;

public class LookModelsTests
{
    /// <summary>Every model the looks can make, by a readable name.</summary>
    public static IEnumerable<(string Name, Func<Model> Make)> AllModels()
    {
        for (int env = 0; env < EnvironmentLooks.Count; env++)
        {
            // The functions handed out may run after the loop has moved on, and a for variable is
            // shared by all its rounds. The copies here and below keep each function tied to its
            // own environment, kind and variant.
            int e = env;
            foreach (SoldierKind kind in Enum.GetValues<SoldierKind>())
                for (int v = 0; v < SoldierLooks.Variants; v++)
                {
                    var (k, vv) = (kind, v);
                    yield return ($"soldier {k} env {e} v {vv}", () => SoldierLooks.Get(k, e, vv));
                }
            yield return ($"parachute {e}", () => SoldierLooks.Parachute(e));
            yield return ($"helicopter {e}", () => VehicleLooks.Helicopter(e));
            yield return ($"humvee {e}", () => VehicleLooks.Humvee(e));
            yield return ($"tank {e}", () => VehicleLooks.Tank(e));
            yield return ($"wreck {e}", () => VehicleLooks.TankWreck(e));
            yield return ($"terrain {e}", () => TerrainLooks.Terrain(e));
            // An environment may have no far ring or water, shown by null. The call in the
            // condition already builds the model while the list is being walked, so an exception
            // from it surfaces in the walk and not in the function handed out.
            if (TerrainLooks.FarRing(e) != null) yield return ($"ring {e}", () => TerrainLooks.FarRing(e)!);
            if (TerrainLooks.Water(e) != null) yield return ($"water {e}", () => TerrainLooks.Water(e)!);
            foreach (PropKind kind in Enum.GetValues<PropKind>())
                for (int v = 0; v < PropLooks.Variants(kind); v++)
                {
                    var (k, vv) = (kind, v);
                    yield return ($"{k} {vv} env {e}", () => PropLooks.Get(k, vv, e));
                }
        }
        yield return ("jet", VehicleLooks.Jet);
        for (int n = 1; n <= WeaponLooks.RifleCount; n++) { int nn = n; yield return ($"rifle {nn}", () => WeaponLooks.Rifle(nn)); }
        yield return ("launcher", () => WeaponLooks.RocketLauncher());
        yield return ("launcher empty", () => WeaponLooks.RocketLauncher(false));
        yield return ("casing", WeaponLooks.Casing);
        yield return ("rocket", WeaponLooks.Rocket);
        yield return ("golden bullet", WeaponLooks.GoldenBullet);
        yield return ("medic kit", WeaponLooks.MedicKit);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [Fact]
    public void Every_model_builds_with_sound_parts_and_bones()
    {
        var failures = new List<string>();
        foreach (var (name, make) in AllModels())
        {
            Model m;
            // A model that throws is noted by name and skipped, so the rest are still checked.
            try { m = make(); }
            catch (Exception ex) { failures.Add($"{name}: {ex.Message}"); continue; }
            if (m.Parts.Count == 0) failures.Add($"{name}: no parts");
            // A parent must come earlier in the list than its children, so one forward pass can
            // place each bone from a finished parent. Bone 0 therefore needs a negative parent,
            // which marks a root.
            for (int i = 0; i < m.Bones.Count; i++)
                if (m.Bones[i].Parent >= i || !Finite(m.Bones[i].Pivot)) failures.Add($"{name}: bone {m.Bones[i].Name} out of order or not finite");
            // Bones are looked up by name through BoneIndex, so a repeated name would make one of
            // them unreachable.
            if (m.Bones.Select(b => b.Name).Distinct().Count() != m.Bones.Count) failures.Add($"{name}: bone names repeat");
            foreach (var p in m.Parts)
            {
                // Written as a negated "greater than zero" because comparisons with NaN are false,
                // so a NaN size is caught along with zero and negative ones.
                if (!(p.Size.X > 0 && p.Size.Y > 0 && p.Size.Z > 0) || !Finite(p.Size) || !Finite(p.Position))
                    failures.Add($"{name}: bad part {p.Shape} size {p.Size} at {p.Position}");
                // A quaternion whose length is not 1 would scale or skew the part as well as turn
                // it.
                if (MathF.Abs(p.Rotation.Length() - 1f) > 1e-3f) failures.Add($"{name}: part rotation not unit");
                if (p.Mesh is { } mesh)
                {
                    if (mesh.Indices.Any(ix => ix < 0 || ix >= mesh.Positions.Length)) failures.Add($"{name}: mesh index out of range");
                    if (mesh.Normals.Any(nv => MathF.Abs(nv.Length() - 1f) > 1e-3f)) failures.Add($"{name}: mesh normal not unit");
                }
            }
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Part_counts_stay_modest()
    {
        var failures = new List<string>();
        foreach (var (name, make) in AllModels())
        {
            var m = make();
            // The limit hangs on the name given in AllModels: changing the "soldier" prefix there
            // would quietly raise the soldiers' limit from 32 to 48.
            int limit = name.StartsWith("soldier", StringComparison.Ordinal) ? 32 : 48;
            if (m.Parts.Count > limit) failures.Add($"{name}: {m.Parts.Count} parts");
        }
        Assert.Empty(failures);
    }

    [Fact]
    public void Models_are_built_once_and_shared()
    {
        // Same compares references, so an equal model built a second time would fail. The last
        // check makes sure that two soldier kinds do not end up sharing one model.
        Assert.Same(SoldierLooks.Foot(2, 1), SoldierLooks.Foot(2, 1));
        Assert.Same(PropLooks.Get(PropKind.Sandbags, 1, 3), PropLooks.Get(PropKind.Sandbags, 1, 3));
        Assert.Same(TerrainLooks.Terrain(4), TerrainLooks.Terrain(4));
        Assert.NotSame(SoldierLooks.Foot(0), SoldierLooks.Attacker(0));
    }

    [Theory]
    [InlineData(SoldierKind.Foot)]
    [InlineData(SoldierKind.Attacker)]
    [InlineData(SoldierKind.Paratrooper)]
    public void Soldier_stands_about_1_8_tall_on_its_feet_facing_forward(SoldierKind kind)
    {
        var m = SoldierLooks.Get(kind, 0);
        var (min, max) = ModelBounds.Of(m);
        // The lowest point has to sit at height 0, because a soldier is placed by the point under
        // its feet; otherwise it would sink or hover.
        Assert.InRange(min.Y, -0.02f, 0.02f);
        Assert.InRange(max.Y, 1.72f, 1.88f);
        Assert.InRange(max.X - min.X, 0.35f, 0.8f);
        foreach (var bone in new[] { "hips", "spine", "head", "arm_l", "arm_r", "forearm_l", "forearm_r", "leg_l", "leg_r", "shin_l", "shin_r", "rifle" })
            Assert.True(m.BoneIndex(bone) >= 0, bone);
        // The rifle lies forward of the body in the rest pose; the boots' toes point forward.
        int rifle = m.BoneIndex("rifle");
        Assert.True(m.Parts.Where(p => p.Bone == rifle).Max(p => p.Position.Z) > 0.3f);
        int shin = m.BoneIndex("shin_l");
        // The boot is found as the lowest-placed part on the shin bone, not by a name, so a new
        // part placed lower on that bone would be tested instead.
        var boot = m.Parts.Where(p => p.Bone == shin).OrderBy(p => p.Position.Y).First();
        Assert.True(boot.Position.Z > 0);
    }

    [Fact]
    public void Soldier_colours_stand_out_from_each_ground()
    {
        // Brightness weighted by how strongly the eye responds to each channel. The weights add up
        // to 1, so white gives 1 and black gives 0.
        static float Lum(Colour c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        foreach (var look in EnvironmentLooks.All)
        {
            float ground = Lum(look.Ground.Clearing);
            foreach (SoldierKind kind in Enum.GetValues<SoldierKind>())
            {
                var u = SoldierLooks.UniformFor(kind, look.Index, 0);
                // One garment that stands out is enough. With ground at 0.50, cloth at 0.45, vest
                // at 0.40 and helmet at 0.80, the best difference is 0.30 and the soldier passes.
                float best = new[] { u.Cloth, u.Vest, u.Helmet }.Max(c => MathF.Abs(Lum(c) - ground));
                Assert.True(best > 0.25f, $"{look.Key} {kind}: contrast {best:0.00}");
            }
        }
    }

    [Fact]
    public void Machines_carry_the_bones_their_posers_turn()
    {
        var heli = VehicleLooks.Helicopter();
        // The order counts as well as the presence: a parent has the lower index, so the rotor can
        // only hang from the body if it comes after it.
        Assert.True(heli.BoneIndex("rotor") > heli.BoneIndex("body"));
        Assert.True(heli.BoneIndex("tail_rotor") >= 0);
        var humvee = VehicleLooks.Humvee();
        foreach (var w in new[] { "wheel_fl", "wheel_fr", "wheel_rl", "wheel_rr", "turret", "gun" }) Assert.True(humvee.BoneIndex(w) >= 0, w);
        for (int n = 1; n <= WeaponLooks.RifleCount; n++)
        {
            var r = WeaponLooks.Rifle(n);
            // These two checks keep the order body, bolt_slide, bolt, which lets the bolt turn on
            // a slide that itself moves with the rifle.
            Assert.True(r.BoneIndex("bolt") > r.BoneIndex("bolt_slide"));
            Assert.True(r.BoneIndex("bolt_slide") > r.BoneIndex("body"));
        }
    }

    [Fact]
    public void View_weapons_sit_lower_right_in_front_of_the_view()
    {
        foreach (var m in Enumerable.Range(1, WeaponLooks.RifleCount).Select(WeaponLooks.Rifle).Append(WeaponLooks.RocketLauncher()))
        {
            var (min, max) = ModelBounds.Of(m);
            // The middle of the bounding box stands for the weapon's place in view space, where +X
            // is right, +Y is up and +Z is ahead.
            Vector3 c = (min + max) * 0.5f;
            Assert.True(c.X > 0.02f, $"{m.Name} centre x {c.X}");
            Assert.True(c.Y < 0, $"{m.Name} centre y {c.Y}");
            Assert.InRange(c.Z, 0.2f, 0.8f);
            Assert.True(max.Z > 0.6f, $"{m.Name} reaches {max.Z}");
        }
        // The three rifles have different silhouettes: lengths differ.
        var lengths = Enumerable.Range(1, 3).Select(n => { var (a, b) = ModelBounds.Of(WeaponLooks.Rifle(n)); return b.Z - a.Z; }).ToArray();
        // Lengths are rounded to two decimals first, so 1.101 and 1.104 count as the same and
        // fail.
        Assert.Equal(3, lengths.Select(l => MathF.Round(l, 2)).Distinct().Count());
    }

    [Fact]
    public void Ground_meshes_stay_within_the_triangle_budget_and_face_up()
    {
        for (int env = 0; env < EnvironmentLooks.Count; env++)
        {
            int tris = 0;
            // The budget covers ground, far ring and water together; the last two are null where
            // an environment lacks them.
            foreach (var m in new[] { TerrainLooks.Terrain(env), TerrainLooks.FarRing(env), TerrainLooks.Water(env) })
                if (m != null) tris += m.Parts.Sum(p => p.Mesh!.Indices.Length / 3);
            Assert.InRange(tris, 20_000, 40_000);

            var mesh = TerrainLooks.Terrain(env).Parts[0].Mesh!;
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
                // The cross product points up only for one winding order. For a (0,0,0), b (0,0,1)
                // and c (1,0,0) its Y is 1; swapping b and c gives -1. A triangle with no area
                // gives 0 and fails too.
                Assert.True(Vector3.Cross(b - a, c - a).Y > 0, $"env {env} triangle {t / 3} winds downwards");
            }
        }
    }

    [Fact]
    public void Rock_faces_wind_outwards()
    {
        var mesh = PropLooks.Get(PropKind.Rock, 2, 1).Parts[0].Mesh!;
        // The mean of the vertices serves as a point inside the rock, from which outwards can be
        // judged.
        Vector3 centre = mesh.Positions.Aggregate(Vector3.Zero, (s, p) => s + p) / mesh.Positions.Length;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            Vector3 n = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0);
            // The stored normal has to lie within about 8 degrees of the face's own, so the faces
            // are shaded flat and not smoothed across edges.
            Assert.True(Vector3.Dot(Vector3.Normalize(n), mesh.Normals[mesh.Indices[t]]) > 0.99f);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Terrain_is_flat_in_the_play_area_and_hilly_towards_the_horizon(int env)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        // Samples a grid 5 apart, 25 by 35 points, and keeps the lowest and highest ground found.
        for (float x = -60; x <= 60; x += 5)
            for (float z = -110; z <= 60; z += 5)
            {
                float h = TerrainLooks.HeightAt(env, x, z);
                lo = MathF.Min(lo, h); hi = MathF.Max(hi, h);
            }
        Assert.True(hi - lo < 1.6f, $"play area varies by {hi - lo}");
        float far = 0;
        // Walks a circle of radius 450 in steps of 0.1 radian, about 45 units apart, and keeps the
        // highest point. One hill 10 above the play area's top is enough to pass.
        for (float a = 0; a < MathF.PI * 2; a += 0.1f) far = MathF.Max(far, TerrainLooks.HeightAt(env, MathF.Sin(a) * 450, MathF.Cos(a) * 450));
        Assert.True(far - hi > 10f, $"hills rise only {far - hi}");
        // The mesh is sampled from the same height function.
        var mesh = TerrainLooks.Terrain(env).Parts[0].Mesh!;
        // Every 97th vertex is compared, to three decimals, which spreads the samples over the
        // mesh without checking it all.
        foreach (var p in mesh.Positions.Where((_, i) => i % 97 == 0))
            Assert.Equal(TerrainLooks.HeightAt(env, p.X, p.Z), p.Y, 3);
    }

    [Fact]
    public void Environments_are_distinct_and_apply_to_the_scene_lighting()
    {
        Assert.Equal(EnvironmentLooks.Count, EnvironmentLooks.All.Select(l => l.Key).Distinct().Count());
        var l = new SceneLighting();
        var look = EnvironmentLooks.Get(EnvironmentLooks.Harbour);
        look.Apply(l);
        Assert.Equal(look.FogColour, l.FogColour);
        Assert.Equal(look.FogDensity, l.FogDensity);
        Assert.Equal(look.Sky.Zenith, l.Sky.Zenith);
        // SunDirection points towards the sun and LightDirection the way the light travels, so
        // they must be opposite and their dot product close to -1.
        Assert.True(Vector3.Dot(l.Sky.SunDirection, l.LightDirection) < -0.99f, "the sun disc sits where the light comes from");
        // An index of 99, past the end, falls back to environment 0 instead of throwing.
        Assert.Same(EnvironmentLooks.Get(0), EnvironmentLooks.Get(99));
    }
}
