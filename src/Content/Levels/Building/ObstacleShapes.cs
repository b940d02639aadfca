/*
 * Turns an obstacle's kind and size into a mesh and the materials that colour it, in the form
 * LevelKit.Draw takes. One switch picks the case; each case hands LevelKit.Mesh a build step,
 * which runs on a MeshMaker only when the key is new, and then looks up its materials in the kit
 * by name on every call. The first argument of each shape call is a material slot, and it must
 * equal the position of its material in the returned array. Nothing is cached here: meshes and
 * materials live in the kit passed in.
 */
using System.Globalization;
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Content.ParkLevels.Building;

/// <summary>
/// The look of each obstacle kind at a given size: a low-poly mesh standing on y = 0, centred
/// on x and z, with its materials. Meshes are shared per kind, size and paint.
/// </summary>
internal static class ObstacleShapes
{
    /// <summary>
    /// The variant picks from these when no paint is given, so reordering or resizing either list
    /// recolours the unpainted shops or cars.
    /// </summary>
    private static readonly string[] ShopColours = ["#c8553d", "#e0b44c", "#7fa38a", "#d98c5f", "#9aa6b8", "#e6d5b8"];
    private static readonly string[] CarColours = ["red", "blue", "silver", "white", "black", "teal", "navy", "beige"];

    /// <summary>
    /// Paint recolours only the upper band of a barrier, the top of a wall, or the body of a car, a
    /// shop or the default box; the other kinds ignore it. The variant counts only for unpainted
    /// cars and shops and must not be negative, since % keeps the sign and would give an index
    /// below zero.
    /// </summary>
    public static ((Mesh Mesh, int[] Starts) Mesh, Material[] Materials) Of(LevelKit kit, ObstacleKind kind, Vector3 size, string? paint, int variant)
    {
        float w = size.X, h = size.Y, l = size.Z, hx = 0.5f * w, hz = 0.5f * l;
        // Paint and variant stay out of the key because they change materials, never geometry;
        // anything new that alters the shape must be added here. A cone of 0.4 by 0.7 by 0.4 gives
        // "Cone 0.4 0.7 0.4", and sizes equal after rounding to three decimals share the first
        // mesh made.
        string key = string.Create(CultureInfo.InvariantCulture, $"{kind} {w:0.###} {h:0.###} {l:0.###}");
        switch (kind)
        {
            case ObstacleKind.Barrier:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(0, hx, hz, 0f, 0.3f * h);
                    mk.Block(0, 0.55f * hx, hz, 0.3f * h, 0.55f * h);
                    mk.Block(1, 0.45f * hx, hz, 0.55f * h, 0.8f * h);
                    mk.Block(0, 0.4f * hx, hz, 0.8f * h, h);
                });
                return (mesh, [kit.Concrete, paint is null ? kit.White : kit.Coloured(paint)]);
            }
            case ObstacleKind.Cone:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(1, 0.5f * w, 0.5f * l, 0f, 0.04f);
                    float r0 = 0.4f * MathF.Min(w, l);
                    // Radius on a straight line from r0 at the ground to 0.06 w at the top, so the
                    // three sections meet without a step. With w = l = 0.4, r0 is 0.16 and the
                    // white band runs from about 0.103 to 0.073.
                    float RAt(float y) => r0 + (0.06f * w - r0) * (y / h);
                    mk.Frustum(0, Vector3.Zero, r0, RAt(0.42f * h), 0.04f, 0.42f * h, 10, cap: false);
                    mk.Frustum(2, Vector3.Zero, RAt(0.42f * h), RAt(0.64f * h), 0.42f * h, 0.64f * h, 10, cap: false);
                    mk.Frustum(0, Vector3.Zero, RAt(0.64f * h), 0.06f * w, 0.64f * h, h, 10);
                });
                return (mesh, [kit.Mat("Cone", new Rgba(0.98f, 0.42f, 0.06f), 0.35f), kit.Dark, kit.White]);
            }
            case ObstacleKind.Parked:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    // The radius is also the hub height, so the tyres just touch y = 0. The cap of
                    // 0.36 takes over from h = 1.5 upwards.
                    float wheel = MathF.Min(0.36f, 0.24f * h);
                    mk.Block(0, hx, hz, wheel * 0.9f, 0.55f * h);
                    mk.Block(1, 0.82f * hx, 0.55f * hz, 0.55f * h, h);
                    foreach (float sx in new[] { -1f, 1f })
                        foreach (float sz in new[] { -0.62f, 0.62f })
                            mk.Wheel(2, new Vector3(sx * (hx - 0.12f), wheel, sz * hz), wheel, 0.12f);
                });
                string colour = paint ?? CarColours[variant % CarColours.Length];
                return (mesh, [kit.Coloured(colour, 0.6f), kit.Glass, kit.Dark]);
            }
            case ObstacleKind.Wall:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(0, hx, hz, 0f, 0.86f * h);
                    mk.Block(1, hx + 0.02f, hz, 0.86f * h, h);
                });
                return (mesh, [kit.Concrete, paint is null ? kit.Accent : kit.Coloured(paint)]);
            }
            case ObstacleKind.Planter:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(0, hx, hz, 0f, 0.62f * h);
                    mk.Block(0, hx * 1.04f, hz * 1.04f, 0.62f * h, 0.7f * h, topSlot: 2);
                    // The heights are relative to the centre at 0.7 h, so the foliage ends at 1.6
                    // h, well above the nominal size.
                    mk.Frustum(1, new Vector3(0f, 0.7f * h, 0f), 0.42f * MathF.Min(w, l), 0.2f * MathF.Min(w, l), 0f, 0.9f * h, 7);
                });
                return (mesh, [kit.Mat("Planter", new Rgba(0.72f, 0.42f, 0.28f), 0.1f), kit.Mat("Leaves", new Rgba(0.24f, 0.52f, 0.22f), 0.05f),
                    kit.Mat("Soil", new Rgba(0.30f, 0.22f, 0.15f), 0.02f)]);
            }
            case ObstacleKind.Bench:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Box(0, new Vector3(-hx, 0.42f * h, -hz), new Vector3(hx * 0.6f, 0.52f * h, hz));
                    // The backrest stands on the +x side, so the bench faces −x.
                    mk.Box(0, new Vector3(hx * 0.4f, 0.52f * h, -hz), new Vector3(hx * 0.7f, h, hz));
                    foreach (float sz in new[] { -0.8f, 0.8f })
                        mk.Box(1, new Vector3(-hx * 0.9f, 0f, sz * hz - 0.05f), new Vector3(hx * 0.6f, 0.42f * h, sz * hz + 0.05f));
                });
                return (mesh, [kit.Mat("Wood", new Rgba(0.55f, 0.36f, 0.2f), 0.15f), kit.Metal]);
            }
            case ObstacleKind.Bollard:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    float r = 0.5f * MathF.Min(w, l);
                    // The lower two sections need no cap, because the next one starts at the same
                    // height and radius.
                    mk.Frustum(0, Vector3.Zero, r, r, 0f, 0.7f * h, 8, cap: false);
                    mk.Frustum(1, Vector3.Zero, r, r, 0.7f * h, 0.86f * h, 8, cap: false);
                    mk.Frustum(0, Vector3.Zero, r, 0.7f * r, 0.86f * h, h, 8);
                });
                return (mesh, [kit.Mat("Bollard", new Rgba(0.2f, 0.21f, 0.23f), 0.35f), kit.Mat("Bollard Band", new Rgba(0.98f, 0.8f, 0.1f), 0.3f)]);
            }
            case ObstacleKind.Shop:
            {
                string colour = paint ?? ShopColours[variant % ShopColours.Length];
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(0, hx, hz, 0f, h, topSlot: 3);
                    // Shop windows and an awning on both long sides.
                    foreach (float sx in new[] { -1f, 1f })
                    {
                        var n = new Vector3(sx, 0f, 0f);
                        // The panes sit 0.02 outside the wall so they don't flicker against it.
                        // Quad turns its triangles to face n, so the same corner order serves both
                        // sides.
                        float x = sx * (hx + 0.02f);
                        for (int k = 0; k < 3; k++)
                        {
                            // Three equal bays between margins of 0.6, each pane 0.5 shorter than
                            // its bay. With l = 13.2 a bay is 4 and the panes run from −6 to −2.5,
                            // −2 to 1.5 and 2 to 5.5. The upper panes lose another 0.3 at each
                            // end, so l must exceed 4.5 for them to have any width.
                            float z0 = -hz + 0.6f + k * (l - 1.2f) / 3f, z1 = z0 + (l - 1.2f) / 3f - 0.5f;
                            mk.Quad(1, new(x, 0.3f, z0), new(x, 0.3f, z1), new(x, 0.45f * h, z1), new(x, 0.45f * h, z0), n);
                            mk.Quad(1, new(x, 0.6f * h, z0 + 0.3f), new(x, 0.6f * h, z1 - 0.3f), new(x, 0.85f * h, z1 - 0.3f), new(x, 0.85f * h, z0 + 0.3f), n);
                        }
                        // The awning reaches 1.0 beyond the given width. The x limits are chosen
                        // per side because Box needs min below max; swapped, its side faces would
                        // point inwards.
                        mk.Box(2, new Vector3(sx > 0 ? hx : -hx - 1.0f, 0.48f * h, -hz + 0.4f), new Vector3(sx > 0 ? hx + 1.0f : -hx, 0.52f * h, hz - 0.4f));
                    }
                });
                return (mesh, [kit.Coloured(colour, 0.1f), kit.Glass, kit.Accent, kit.Mat("Roof", new Rgba(0.35f, 0.32f, 0.3f), 0.05f)]);
            }
            case ObstacleKind.Lamp:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    float r = 0.5f * MathF.Min(w, l);
                    mk.Frustum(0, Vector3.Zero, r, 0.6f * r, 0f, h, 8);
                    // The arm and lamp head have fixed sizes and reach out towards +z, up to 1.3
                    // from the pole, whatever w and l are.
                    mk.Box(0, new Vector3(-0.08f, h - 0.1f, -0.08f), new Vector3(0.08f, h, 1.1f));
                    mk.Box(1, new Vector3(-0.18f, h - 0.22f, 0.7f), new Vector3(0.18f, h - 0.06f, 1.3f));
                });
                return (mesh, [kit.Metal, kit.LampGlow]);
            }
            case ObstacleKind.Tree:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    float r = 0.5f * MathF.Min(w, l);
                    mk.Frustum(0, Vector3.Zero, r, 0.7f * r, 0f, 0.45f * h, 6);
                    // The crown's radii are fixed, so w and l change only the trunk. It starts at
                    // 0.3 h, hiding the trunk's top at 0.45 h, and its tip ends at 1.05 h.
                    mk.Frustum(1, new Vector3(0f, 0.3f * h, 0f), 1.8f, 1.1f, 0f, 0.4f * h, 7);
                    mk.Frustum(1, new Vector3(0f, 0.7f * h, 0f), 1.2f, 0f, 0f, 0.35f * h, 7);
                });
                // "Leaves" is also the planter's material, and the kit keeps whichever is made
                // first under a name, so both calls must pass the same values.
                return (mesh, [kit.Mat("Trunk", new Rgba(0.42f, 0.3f, 0.2f), 0.05f), kit.Mat("Leaves", new Rgba(0.24f, 0.52f, 0.22f), 0.05f)]);
            }
            case ObstacleKind.Pillar:
            {
                var mesh = kit.Mesh(key, mk =>
                {
                    mk.Block(1, hx, hz, 0f, 0.12f * h);
                    mk.Block(2, hx, hz, 0.12f * h, 0.24f * h);
                    mk.Block(0, hx, hz, 0.24f * h, h);
                });
                return (mesh, [kit.Concrete, kit.Accent, kit.Dark]);
            }
            case ObstacleKind.Kerb:
            {
                var mesh = kit.Mesh(key, mk => mk.Block(0, hx, hz, 0f, h));
                return (mesh, [kit.Mat("Kerb", new Rgba(0.82f, 0.8f, 0.76f), 0.1f)]);
            }
            // A kind with no case of its own still gets a plain box filling its size.
            default:
            {
                var mesh = kit.Mesh(key, mk => mk.Block(0, hx, hz, 0f, h));
                return (mesh, [paint is null ? kit.Concrete : kit.Coloured(paint, 0.1f)]);
            }
        }
    }
}
