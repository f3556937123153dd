/*
 * Fills the cells of the street grid, lines the ring road with lamps, and scatters trees and hills
 * beyond it. Blocks shrinks each cell to a rectangle clear of the streets and passes it to the
 * method for that cell's use, while Outskirts works from distances around the origin. Each of the
 * two has its own Random and tree mesh, so neither's layout depends on the other having run. Drawn
 * geometry goes into the TownBuilder by material, and solids are added by separate calls, so a
 * change to one shape often needs the same change to the other. In the Vector2 rectangles, Y holds
 * world z.
 */
using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Scenes.FreeDrive;

/// <summary>
/// What stands in the town's blocks and around it: houses, the jump park's ramps, the plazas with
/// their fountains, the parks, the trees and the street lamps. Placed from a fixed seed, so the
/// town is the same on every visit.
/// </summary>
internal static class TownProps
{
    /// <summary>
    /// Measured from a street's centre line: 7 m of half road plus 6 m of verge is 13 m. A 100 m
    /// cell therefore keeps 74 m to build on, and a 70 m cell beside the ring keeps 44 m.
    /// </summary>
    private const float SetBack = TownLayout.HalfRoad + 6f;

    public static void Blocks(TownBuilder t)
    {
        // One generator runs through the houses and parks in loop order, so a draw added or
        // removed in one block, or a block given another use, changes the blocks that come after
        // it.
        var rng = new Random(7);
        var tree = TreeMesh();
        var lines = TownLayout.Lines;
        for (int i = 0; i + 1 < lines.Length; i++)
            for (int j = 0; j + 1 < lines.Length; j++)
            {
                var min = new Vector2(lines[i] + SetBack, lines[j] + SetBack);
                var max = new Vector2(lines[i + 1] - SetBack, lines[j + 1] - SetBack);
                switch (TownLayout.Use(i, j))
                {
                    case BlockUse.Houses: Houses(t, rng, min, max); break;
                    case BlockUse.JumpPark: JumpPark(t, min, max); break;
                    case BlockUse.Plaza: Plaza(t, min, max); break;
                    case BlockUse.Park: Park(t, rng, tree, min, max); break;
                }
            }
        Lamps(t);
    }

    /// <summary>
    /// The trees stand in a band between 194 m and 260 m from the centre, drawn as an angle and a
    /// radius.
    /// </summary>
    public static void Outskirts(TownBuilder t)
    {
        var rng = new Random(11);
        var tree = TreeMesh();
        float inner = TownLayout.Ring + 24f, outer = TownLayout.Extent;
        for (int k = 0; k < 90; k++)
        {
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float r = inner + (float)rng.NextDouble() * (outer - inner);
            // The radius alone is not enough, because the ring is square: at 45 degrees even 260 m
            // out gives x and z of only about 184, under the 194 limit, so that candidate is
            // dropped. The result is at most 90 trees, with none on the diagonals.
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            // Keep the square corners of the ring road clear.
            if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < inner) continue;
            Tree(t, tree, p, (float)rng.NextDouble() * MathF.Tau, 0.8f + (float)rng.NextDouble() * 0.6f);
        }
        // Low hills on the horizon.
        var hills = t.Geometry(t.M.Grass);
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.Tau / 10f + 0.3f;
            // The scale comes first, so it flattens the sphere about its own centre before the
            // move. With radii of 70, 90 and 110 the tops stand about 24, 31 and 38 m above the
            // ground, and the lower halves lie below it. The hills get no solid.
            hills.Transform = Matrix4x4.CreateScale(1f, 0.35f, 1f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 420f, 0f, MathF.Sin(a) * 420f);
            hills.Sphere(70f + (k % 3) * 20f, 16, 8);
        }
        hills.Transform = Matrix4x4.Identity;
    }

    private static void Houses(TownBuilder t, Random rng, Vector2 min, Vector2 max)
    {
        var size = max - min;
        // Lots come out near 26 m wide: 74 m gives 3 lots of about 24.7 m, and 44 m gives 2 of 22
        // m. The lower bound of 1 keeps the division below valid for a very small block.
        int nx = Math.Max(1, (int)MathF.Round(size.X / 26f)), nz = Math.Max(1, (int)MathF.Round(size.Y / 26f));
        var lot = new Vector2(size.X / nx, size.Y / nz);
        for (int a = 0; a < nx; a++)
            for (int b = 0; b < nz; b++)
            {
                // Only a block with at least three lots each way loses its middle one, so a 3 by 3
                // block gets eight houses. The skip comes before any draw from rng.
                if (nx > 2 && nz > 2 && a == nx / 2 && b == nz / 2) continue; // a courtyard in big blocks
                var c = min + lot * new Vector2(a + 0.5f, b + 0.5f);
                // A house covers 70 to 90 per cent of its lot each way, which leaves a gap between
                // neighbours.
                float w = lot.X * (0.7f + (float)rng.NextDouble() * 0.2f), d = lot.Y * (0.7f + (float)rng.NextDouble() * 0.2f);
                // About one house in five can reach 46 m; the others stay below 24 m.
                float h = 8f + (float)rng.NextDouble() * (rng.NextDouble() < 0.2 ? 38f : 16f);
                var wall = t.M.Walls[rng.Next(t.M.Walls.Length)];
                t.Geometry(wall).Box(new Vector3(c.X, h * 0.5f, c.Y), new Vector3(w, h, d), 0.12f);
                t.Geometry(t.M.Roof).Box(new Vector3(c.X, h + 0.4f, c.Y), new Vector3(w + 0.8f, 0.8f, d + 0.8f));
                // The solid matches the walls and leaves out the roof slab, which overhangs by 0.4
                // m on each side.
                t.Solid(new Vector3(c.X, h * 0.5f, c.Y), new Vector3(w, h, d), name: "House");
            }
    }

    /// <summary>Kickers with landings, a table-top and a long launch, all run north from the south street.</summary>
    private static void JumpPark(TownBuilder t, Vector2 min, Vector2 max)
    {
        // The pad reaches 4 m past the building rectangle on each side, stopping 2 m short of the
        // road edge.
        t.Geometry(t.M.Crossing).Box(new Vector3((min.X + max.X) * 0.5f, 0.01f, (min.Y + max.Y) * 0.5f), new Vector3(max.X - min.X + 8f, 0.02f, max.Y - min.Y + 8f), 0.1f);
        Ramp(t, new Vector3(min.X + 10f, 0f, min.Y + 4f), 0f, 8f, 14f, 2.6f, "Kicker");
        // Turned by half a circle, this ramp rises back towards the kicker. The kicker's lip is at
        // min.Y + 18 and the landing's high end at min.Y + 30, so the jump is 12 m; the bigger
        // pair leaves 18 m.
        Ramp(t, new Vector3(min.X + 10f, 0f, min.Y + 48f), MathF.PI, 8f, 18f, 2.6f, "Landing");
        Ramp(t, new Vector3(min.X + 30f, 0f, min.Y + 4f), 0f, 10f, 16f, 4f, "BigKicker");
        Ramp(t, new Vector3(min.X + 30f, 0f, min.Y + 58f), MathF.PI, 10f, 20f, 4f, "BigLanding");
        // The table-top: up, across and down again.
        var top = new Vector3(min.X + 52f, 0f, (min.Y + max.Y) * 0.5f);
        t.Geometry(t.M.RampSide).Box(top + new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 16f), 0.2f);
        t.Solid(top + new Vector3(0, 1.5f, 0), new Vector3(10f, 3f, 16f), name: "TableTop");
        // The foot is 20 m from the middle and the ramp 12 m long, so its top meets the table's
        // edge 8 m out at the same 3 m height. Change the length, offset and table depth together.
        Ramp(t, top + new Vector3(0, 0, -20f), 0f, 10f, 12f, 3f, "TableUp");
        Ramp(t, top + new Vector3(0, 0, 20f), MathF.PI, 10f, 12f, 3f, "TableDown");
    }

    /// <summary>A ramp rising along its local +z from <paramref name="at"/>, turned by <paramref name="yaw"/>.</summary>
    private static void Ramp(TownBuilder t, Vector3 at, float yaw, float width, float length, float height, string name)
    {
        // Turning before moving makes the ramp pivot on its foot rather than swing round the world
        // origin.
        var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(at);
        var surface = MeshBuilder.Build(name, b => b.Ramp(width, length, height, 6));
        t.Geometry(t.M.Ramp).Append(surface, place);
        // The same mesh and placement serve the drawn ramp and the solid, so the wheels meet the
        // slope that is seen.
        t.SolidMesh(surface, place, name);
    }

    private static void Plaza(TownBuilder t, Vector2 min, Vector2 max)
    {
        var c = (min + max) * 0.5f;
        var size = max - min + new Vector2(8f);
        t.Geometry(t.M.Plaza).Box(new Vector3(c.X, 0.01f, c.Y), new Vector3(size.X, 0.02f, size.Y), 0.08f);
        var stone = t.Geometry(t.M.Stone);
        // Transform applies to whatever is added to this geometry next, so each piece sets its own
        // and the last step puts identity back for boxes given in world coordinates.
        stone.Transform = Matrix4x4.CreateTranslation(c.X, 0.5f, c.Y);
        stone.Cylinder(7f, 7f, 1f, 32);
        stone.Transform = Matrix4x4.CreateTranslation(c.X, 2.5f, c.Y);
        stone.Cylinder(0.8f, 1.2f, 4f, 16);
        stone.Transform = Matrix4x4.Identity;
        var water = t.Geometry(t.M.Water);
        // The water's top lies just above the basin's 1 m rim height, so the two flat faces do not
        // coincide.
        water.Transform = Matrix4x4.CreateTranslation(c.X, 1.02f, c.Y);
        water.Cylinder(6.4f, 6.4f, 0.05f, 32);
        water.Transform = Matrix4x4.Identity;
        // A 12 m square box stands in for the round basin of radius 7. The column and the benches
        // have no solid.
        t.Solid(new Vector3(c.X, 0.5f, c.Y), new Vector3(12f, 1f, 12f), name: "Fountain");
        // Benches round the edge.
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.Tau / 8f;
            var p = new Vector3(c.X + MathF.Cos(a) * 14f, 0.35f, c.Y + MathF.Sin(a) * 14f);
            // The benches are placed on a circle but not turned, so their long sides all run along
            // x.
            t.Geometry(t.M.Trunk).Box(p, new Vector3(2.4f, 0.5f, 0.8f));
        }
    }

    private static void Park(TownBuilder t, Random rng, Mesh tree, Vector2 min, Vector2 max)
    {
        var c = (min + max) * 0.5f;
        var water = t.Geometry(t.M.Water);
        // Stretching along x makes the pond an oval reaching 14 m by 10 m from its centre.
        water.Transform = Matrix4x4.CreateScale(1.4f, 1f, 1f) * Matrix4x4.CreateTranslation(c.X, 0.02f, c.Y);
        water.Cylinder(10f, 10f, 0.04f, 32);
        water.Transform = Matrix4x4.Identity;
        for (int k = 0; k < 18; k++)
        {
            var p = new Vector3(min.X + (float)rng.NextDouble() * (max.X - min.X), 0f, min.Y + (float)rng.NextDouble() * (max.Y - min.Y));
            // An 18 m clearing keeps trunks out of the pond. A rejected spot is not drawn again,
            // so a park has at most 18 trees, and fewer in the smaller blocks.
            if (Vector2.Distance(new Vector2(p.X, p.Z), c) < 18f) continue;
            Tree(t, tree, p, (float)rng.NextDouble() * MathF.Tau, 0.8f + (float)rng.NextDouble() * 0.5f);
        }
    }

    private static void Tree(TownBuilder t, Mesh tree, Vector3 p, float yaw, float scale)
    {
        t.Instance(tree, [t.M.Trunk, t.M.Leaves], p, yaw, "Tree", scale);
        // The trunk's solid grows in width with the scale but keeps its 4 m height; the leaves are
        // not solid.
        t.Solid(p + new Vector3(0, 2f, 0), new Vector3(0.7f * scale, 4f, 0.7f * scale), name: "TreeTrunk");
    }

    /// <summary>
    /// Submesh 0 is the trunk and submesh 1 the crown, the order in which Tree lists its materials.
    /// The parts overlap in height, so no gap shows between trunk and leaves.
    /// </summary>
    private static Mesh TreeMesh() => MeshBuilder.Build("tree", b =>
    {
        b.SubMesh(0);
        b.Transform = Matrix4x4.CreateTranslation(0, 1.6f, 0);
        b.Cylinder(0.35f, 0.25f, 3.2f, 8);
        b.SubMesh(1);
        b.Transform = Matrix4x4.CreateTranslation(0, 4.6f, 0);
        b.Sphere(2.4f, 10, 6);
        b.Transform = Matrix4x4.CreateTranslation(0, 6.4f, 0);
        b.Cylinder(1.9f, 0.2f, 2.6f, 10);
    });

    /// <summary>Lamps on the outer side of the ring road, every 40 m.</summary>
    private static void Lamps(TownBuilder t)
    {
        var lamp = MeshBuilder.Build("lamp", b =>
        {
            b.SubMesh(0);
            b.Transform = Matrix4x4.CreateTranslation(0, 3f, 0);
            b.Cylinder(0.12f, 0.09f, 6f, 8);
            b.Transform = Matrix4x4.CreateTranslation(0, 6f, -0.6f);
            b.Box(Vector3.Zero, new Vector3(0.16f, 0.16f, 1.4f));
            b.SubMesh(1);
            b.Transform = Matrix4x4.CreateTranslation(0, 5.85f, -1.2f);
            b.Box(Vector3.Zero, new Vector3(0.5f, 0.2f, 0.7f));
        });
        Material[] looks = [t.M.Pole, t.M.Lamp];
        // Puts the posts 180.5 m out, 3.5 m beyond the road's outer edge at 177.
        float r = TownLayout.Ring + TownLayout.HalfRoad + 3.5f;
        // Runs from -150 to 130, because the next step, 170, is past the limit of 150. That makes
        // eight lamps a side.
        for (float s = -TownLayout.Ring + 20f; s <= TownLayout.Ring - 20f; s += 40f)
        {
            // Each lamp leans over the road: its arm points along its local -z.
            Place(new Vector3(s, 0, -r), 0f);
            Place(new Vector3(s, 0, r), MathF.PI);
            Place(new Vector3(-r, 0, s), MathF.PI / 2f);
            Place(new Vector3(r, 0, s), -MathF.PI / 2f);
        }

        void Place(Vector3 p, float yaw)
        {
            // Turned so its arm (local -z) reaches towards the town's centre line of that side.
            t.Instance(lamp, looks, p, yaw + MathF.PI, "Lamp");
            // Only the post is solid; the arm and the lamp head are not.
            t.Solid(p + new Vector3(0, 3f, 0), new Vector3(0.3f, 6f, 0.3f), name: "LampPost");
        }
    }
}
