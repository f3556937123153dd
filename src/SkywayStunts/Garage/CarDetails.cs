/*
 * Builds the add-on parts that set one body style apart, as boxes and cylinders in the car's own
 * frame: X across, Y up, +Z forward. Add branches on the design's style and places each part from
 * the body measurements passed in. The builder carries state between calls: SubMesh picks the
 * material slot for the shapes that follow, and Transform places them. The round parts change
 * Transform and put it back to identity before the next shape, since the boxes are given directly
 * in car coordinates.
 */
using System.Numerics;
using SkywayStunts.Engine.Rendering;

namespace SkywayStunts.Garage;

/// <summary>The one detail each car is known by: spoilers, roof bars, exhausts, a bull bar, a bed.</summary>
internal static class CarDetails
{
    /// <summary>
    /// Slot numbers shared with the body mesh. CarModels hands the renderer its materials by slot,
    /// so parts in Paint follow a repaint, and parts in HeadLights, chrome included, get the unlit,
    /// glowing lamp material.
    /// </summary>
    private const int Paint = CarBodies.Paint, Trim = CarBodies.Trim, HeadLights = CarBodies.HeadLights;

    /// <summary>
    /// The heights sill, beltLine and roof are Y values, while rearTop and frontTop are Z positions
    /// of the roof's ends. frontTop must be the larger, because their difference is used as a
    /// length.
    /// </summary>
    public static void Add(MeshBuilder b, CarDesign d, float halfL, float halfW, float sill, float beltLine, float roof,
        float cabinHalfW, float rearTop, float frontTop)
    {
        switch (d.Style)
        {
            case BodyStyle.Hatchback:
                // A roof spoiler over the tailgate.
                b.SubMesh(Paint).Box(new Vector3(0, roof + 0.04f, rearTop - 0.08f), new Vector3(cabinHalfW * 1.8f, 0.05f, 0.3f));
                break;
            case BodyStyle.Coupe:
                // A lip spoiler on the boot and twin round exhausts.
                b.SubMesh(Trim).Box(new Vector3(0, beltLine + 0.05f, -halfL + 0.3f), new Vector3(d.Width * 0.8f, 0.06f, 0.14f));
                Exhaust(b, 0.35f, sill + 0.08f, halfL, 0.05f);
                Exhaust(b, -0.35f, sill + 0.08f, halfL, 0.05f);
                break;
            case BodyStyle.Sedan:
                // Chrome strips along the doors and an aerial on the roof.
                b.SubMesh(HeadLights);
                // The strip is 0.02 thick and centred 0.005 outside the door, so 0.005 is sunk in
                // and 0.015 stands proud; no face lies flush with the body side.
                b.Box(new Vector3(halfW + 0.005f, beltLine - 0.22f, 0), new Vector3(0.02f, 0.03f, d.Length * 0.6f));
                b.Box(new Vector3(-halfW - 0.005f, beltLine - 0.22f, 0), new Vector3(0.02f, 0.03f, d.Length * 0.6f));
                b.SubMesh(Trim).Box(new Vector3(0, roof + 0.2f, rearTop + 0.2f), new Vector3(0.02f, 0.35f, 0.02f));
                break;
            case BodyStyle.Roadster:
                // A luggage rack on the boot lid.
                b.SubMesh(Trim);
                for (int i = 0; i < 3; i++)
                    b.Box(new Vector3(0, beltLine + 0.05f, -halfL + 0.35f + i * 0.16f), new Vector3(d.Width * 0.5f, 0.03f, 0.03f));
                // The cross bars lie 0.35, 0.51 and 0.67 from the tail. This side rail is centred
                // on the middle one and runs from 0.31 to 0.71, so it spans all three; change it
                // along with their spacing.
                b.Box(new Vector3(d.Width * 0.25f, beltLine + 0.05f, -halfL + 0.51f), new Vector3(0.03f, 0.03f, 0.4f));
                b.Box(new Vector3(-d.Width * 0.25f, beltLine + 0.05f, -halfL + 0.51f), new Vector3(0.03f, 0.03f, 0.4f));
                break;
            case BodyStyle.Suv:
                // Roof rails.
                b.SubMesh(Trim);
                b.Box(new Vector3(cabinHalfW * 0.8f, roof + 0.09f, (rearTop + frontTop) * 0.5f), new Vector3(0.05f, 0.06f, frontTop - rearTop));
                b.Box(new Vector3(-cabinHalfW * 0.8f, roof + 0.09f, (rearTop + frontTop) * 0.5f), new Vector3(0.05f, 0.06f, frontTop - rearTop));
                break;
            case BodyStyle.LuxurySuv:
                // A wide chrome grille and running boards.
                b.SubMesh(HeadLights).Box(new Vector3(0, beltLine - 0.3f, halfL + 0.01f), new Vector3(d.Width * 0.5f, 0.22f, 0.02f));
                b.SubMesh(Trim);
                // Shortening the wheelbase by 2.4 radii ends the board 1.2 radii from each axle,
                // if the axles sit evenly about the middle. For Solvane that is 2.95 - 1.008 =
                // 1.942 long.
                b.Box(new Vector3(halfW + 0.05f, sill - 0.02f, 0), new Vector3(0.14f, 0.04f, d.WheelBase - d.WheelRadius * 2.4f));
                b.Box(new Vector3(-halfW - 0.05f, sill - 0.02f, 0), new Vector3(0.14f, 0.04f, d.WheelBase - d.WheelRadius * 2.4f));
                break;
            case BodyStyle.OffRoader:
                // Bull bar, a roof rack with lamps, the spare wheel on the tailgate.
                b.SubMesh(Trim);
                b.Box(new Vector3(0, sill + 0.4f, halfL + 0.16f), new Vector3(d.Width * 0.8f, 0.06f, 0.06f));
                b.Box(new Vector3(0, sill + 0.16f, halfL + 0.16f), new Vector3(d.Width * 0.8f, 0.06f, 0.06f));
                // Uprights reach from sill + 0.12 to sill + 0.44, just past the outer edges of
                // both cross bars.
                b.Box(new Vector3(0.35f, sill + 0.28f, halfL + 0.16f), new Vector3(0.06f, 0.32f, 0.06f));
                b.Box(new Vector3(-0.35f, sill + 0.28f, halfL + 0.16f), new Vector3(0.06f, 0.32f, 0.06f));
                b.Box(new Vector3(0, roof + 0.12f, (rearTop + frontTop) * 0.5f), new Vector3(cabinHalfW * 1.7f, 0.05f, frontTop - rearTop - 0.2f));
                b.SubMesh(HeadLights);
                for (int i = -1; i <= 1; i++) b.Box(new Vector3(i * 0.35f, roof + 0.2f, frontTop - 0.12f), new Vector3(0.18f, 0.12f, 0.06f));
                // Stands the spare wheel upright against the tailgate, its axis along the car.
                b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, beltLine - 0.1f, -halfL - 0.14f);
                b.SubMesh(Trim).Cylinder(d.WheelRadius * 0.9f, d.WheelRadius * 0.9f, 0.22f, 16);
                b.Transform = Matrix4x4.Identity;
                break;
            case BodyStyle.Muscle:
                // Bonnet scoop, ducktail, two racing stripes and fat twin exhausts.
                b.SubMesh(Trim).Box(new Vector3(0, beltLine + 0.08f, halfL - 1.1f), new Vector3(0.5f, 0.16f, 0.8f));
                b.SubMesh(Paint).Box(new Vector3(0, beltLine + 0.06f, -halfL + 0.2f), new Vector3(d.Width * 0.9f, 0.08f, 0.28f));
                b.SubMesh(Trim);
                // Runs from Z 0.15 to halfL - 0.35, passing under the scoop. Its top is 0.009
                // above the belt line, so it doesn't flicker against the bonnet.
                b.Box(new Vector3(0.16f, beltLine + 0.004f, halfL * 0.5f - 0.1f), new Vector3(0.14f, 0.01f, halfL - 0.5f));
                b.Box(new Vector3(-0.16f, beltLine + 0.004f, halfL * 0.5f - 0.1f), new Vector3(0.14f, 0.01f, halfL - 0.5f));
                Exhaust(b, 0.5f, sill + 0.06f, halfL, 0.07f);
                Exhaust(b, -0.5f, sill + 0.06f, halfL, 0.07f);
                break;
            case BodyStyle.Pickup:
                // The open bed behind the cab, with a light bar on a roll bar.
                b.SubMesh(Paint);
                // The side walls run from 0.05 behind the tail to Z -0.55: with halfL 2.7, the
                // centre is -1.65 and the length 2.2.
                float bedZ = -halfL * 0.5f - 0.3f, bedL = halfL - 0.5f;
                b.Box(new Vector3(halfW - 0.06f, beltLine + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedL));
                b.Box(new Vector3(-halfW + 0.06f, beltLine + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedL));
                b.Box(new Vector3(0, beltLine + 0.2f, -halfL + 0.05f), new Vector3(d.Width - 0.1f, 0.4f, 0.1f));
                b.SubMesh(Trim);
                b.Box(new Vector3(0, roof + 0.1f, -0.75f), new Vector3(d.Width * 0.85f, 0.08f, 0.08f));
                // The post's foot is at beltLine and its top at roof + 0.1, the centre height of
                // the cross bar.
                b.Box(new Vector3(d.Width * 0.4f, (beltLine + roof) * 0.5f + 0.05f, -0.75f), new Vector3(0.08f, roof - beltLine + 0.1f, 0.08f));
                b.Box(new Vector3(-d.Width * 0.4f, (beltLine + roof) * 0.5f + 0.05f, -0.75f), new Vector3(0.08f, roof - beltLine + 0.1f, 0.08f));
                b.SubMesh(HeadLights).Box(new Vector3(0, roof + 0.18f, -0.72f), new Vector3(d.Width * 0.5f, 0.08f, 0.06f));
                break;
            case BodyStyle.Supercar:
                // A rear wing on two posts and intakes behind the doors.
                b.SubMesh(Trim);
                b.Box(new Vector3(0, beltLine + 0.3f, -halfL + 0.3f), new Vector3(d.Width * 0.88f, 0.05f, 0.34f));
                b.Box(new Vector3(0.5f, beltLine + 0.15f, -halfL + 0.32f), new Vector3(0.06f, 0.3f, 0.1f));
                b.Box(new Vector3(-0.5f, beltLine + 0.15f, -halfL + 0.32f), new Vector3(0.06f, 0.3f, 0.1f));
                b.Box(new Vector3(halfW + 0.004f, beltLine - 0.18f, -0.55f), new Vector3(0.02f, 0.2f, 0.5f));
                b.Box(new Vector3(-halfW - 0.004f, beltLine - 0.18f, -0.55f), new Vector3(0.02f, 0.2f, 0.5f));
                break;
            // Hypercar is the one style without its own case; a style added to the enum would also
            // land here until it gets one.
            default:
                // The hypercar: a tall wing, a dorsal fin and a diffuser.
                b.SubMesh(Trim);
                b.Box(new Vector3(0, beltLine + 0.5f, -halfL + 0.32f), new Vector3(d.Width, 0.06f, 0.45f));
                b.Box(new Vector3(0.6f, beltLine + 0.25f, -halfL + 0.36f), new Vector3(0.07f, 0.5f, 0.12f));
                b.Box(new Vector3(-0.6f, beltLine + 0.25f, -halfL + 0.36f), new Vector3(0.07f, 0.5f, 0.12f));
                for (int i = -2; i <= 2; i++) b.Box(new Vector3(i * 0.3f, sill + 0.05f, -halfL - 0.1f), new Vector3(0.03f, 0.14f, 0.25f));
                // In the paint slot, unlike the wing, so the fin takes the car's colour.
                b.SubMesh(Paint).Box(new Vector3(0, beltLine + 0.12f, -0.9f), new Vector3(0.14f, 0.24f, 1.4f));
                break;
        }
    }

    /// <summary>A round tail pipe out of the back at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    private static void Exhaust(MeshBuilder b, float x, float y, float halfL, float radius)
    {
        // Rotation comes first, then the move. Swapped, the turn would swing the offset too: with
        // halfL 2.15, Z -2.21 would become a height of 2.21.
        b.Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, y, -halfL - 0.06f);
        b.SubMesh(Trim).Cylinder(radius, radius, 0.2f, 10);
        // Without this reset, boxes added afterwards would be turned and shifted with the pipe.
        b.Transform = Matrix4x4.Identity;
    }
}
