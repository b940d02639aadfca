using System.Numerics;
using Kerbside.Content.ParkLevels;
using Kerbside.Content.ParkLevels.Geometry;
using Kerbside.Content.ParkLevels.Props;

namespace Kerbside.LevelTools.Placing;

/// <summary>
/// Candidate props for a level, best first. The placer keeps the first candidate that leaves the
/// level valid (and, for a moving hazard, with a fair gap); every candidate is laid out from the
/// route's straight stretches and the road's edges there.
/// </summary>
internal static class Designs
{
    private static float R(float v) => MathF.Round(v, 3);
    private static Vector2 R(Vector2 v) => new(R(v.X), R(v.Y));
    private static float Wrap(float a) => R(PropRig.Wrap(a));

    /// <summary>Points along the stretches, middle first, at least <paramref name="fromStart"/> and <paramref name="fromEnd"/> metres of route away from the start and the bay.</summary>
    public static IEnumerable<(Stretch S, float At)> Spots(LevelSite site, float fromStart, float fromEnd, float step = 1f, float margin = 3f, float lead = 0f)
    {
        var list = new List<(Stretch, float, float)>();
        foreach (var st in site.Stretches)
            for (float s = MathF.Max(margin, lead); s <= st.Length - margin; s += step)
            {
                float along = st.AlongStart + s;
                if (along < fromStart || site.Length - along < fromEnd) continue;
                // Prefer the middle of the route and of the stretch.
                float score = MathF.Abs(along - 0.5f * site.Length) + 2f * MathF.Abs(s - 0.5f * st.Length);
                list.Add((st, s, score));
            }
        list.Sort((a, b) => a.Item3.CompareTo(b.Item3));
        foreach (var (st, s, _) in list) yield return (st, s);
    }

    private static AxeItem Axe(Vector2 at, float yaw, float baseHeight, Vector3 size, int speed = 50, int delay = 2, bool around = false,
        AxeDirection dir = AxeDirection.Center, Vector3? tipped = null, Vector2? target = null) =>
        new(0, R(at), Wrap(yaw), R(baseHeight), size, speed, delay, around, dir, tipped ?? AxeItem.DefaultTipped, target is { } t ? R(t) : null);

    /// <summary>A boom turning flat over the lane from a post at its side, reaching part of the way across the car's path.</summary>
    public static IEnumerable<AxeItem> Boom(LevelSite site, int speed, bool around = false, AxeDirection dir = AxeDirection.Center, float fromStart = 7f)
    {
        foreach (int spd in new[] { speed, 10, 8, 6 })
        foreach (var (st, s) in Spots(site, fromStart, 7f, 1f, 2f))
            foreach (int side in new[] { 1, -1 })
            {
                var p = st.At(s);
                float edge = site.Edge(p, st.Heading, side);
                // The bar's tip sweeps half a metre or so into the car's way (the driver waits for it to
                // turn past); its far end stays over the road.
                foreach (float r in new[] { 1.5f, 1.4f, 1.3f, 1.2f, 1.1f })
                    foreach (float inner in new[] { 0.5f, 0.7f })
                    {
                        float lateral = r + inner;
                        if (lateral < 1.75f || lateral + r > edge + 0.05f) continue;
                        yield return Axe(p + st.Right * side * lateral, st.Heading, 1.12f, new Vector3(0.25f, 0.2f, R(2f * r)), spd, around: around, dir: dir);
                    }
            }
    }

    /// <summary>A one-handed sail turning across the lane on an axle held from beyond the road's edge; its hand sweeps down through the car's side once a turn.</summary>
    public static IEnumerable<AxeItem> Sail(LevelSite site, int speed, AxeDirection dir, bool around = false, bool worldX = false)
    {
        foreach (var (st, s) in Spots(site, 7f, 7f))
            foreach (int side in new[] { 1, -1 })
            {
                if (worldX && !(MathF.Abs(MathF.Abs(PropRig.Signed(st.Heading)) - 90f) < 0.5f)) continue; // lanes along x only
                var p = st.At(s);
                float edge = site.Edge(p, st.Heading, side);
                // The hand's tip sweeps down through the car's way, 0.4 m in from its side.
                foreach (float hand in new[] { 1.6f, 1.4f, 1.2f })
                    {
                        float c = 1.0f - 0.4f + hand + PropRig.PivotGap;
                        if (c > edge - 0.35f) continue;
                        float h = hand + 0.2f + 0.45f; // the hand's tip passes 0.45 m above the ground
                        // Its own +z (where the post stands) points out of the lane on this side.
                        float yaw = PropRig.Wrap(st.Heading + (side > 0 ? 90f : -90f));
                        if (worldX) yaw = MathF.Abs(PropRig.Signed(yaw)) < 90f ? 0f : 180f;
                        yield return Axe(p + st.Right * side * c, yaw, h, new Vector3(0.3f, 0.25f, hand), speed, around: around, dir: dir);
                    }
            }
    }

    /// <summary>A pendulum beside the car's path whose blade dips into it at the bottom of its swing and rises away from the lane.</summary>
    public static IEnumerable<AxeItem> Pendulum(LevelSite site, int speed)
    {
        foreach (var (st, s) in Spots(site, 7f, 7f))
            foreach (int side in new[] { 1, -1 })
            {
                var p = st.At(s);
                float edge = site.Edge(p, st.Heading, side);
                // The blade's inner edge passes 0.15 m beside a car on the route: close enough to fail any
                // car that drifts, and the driver still waits for it to swing away. (Swinging through the
                // car's way, the autopilot finds no moment to go: it waits the clock out.)
                foreach (float c in new[] { 1.85f, 2.0f, 2.2f })
                    foreach (float arm in new[] { 3.2f, 2.8f })
                    {
                        if (c + 0.7f > edge + 0.05f) continue;
                        // Its own −z (where the blade rises, and the gantry stands) points out of the lane.
                        float yaw = PropRig.Wrap(st.Heading + (side > 0 ? -90f : 90f));
                        yield return Axe(p + st.Right * side * c, yaw, arm + 0.3f, new Vector3(0.3f, 0.3f, arm), speed);
                    }
            }
    }

    /// <summary>A block that runs out of a side pocket into the lane and back (slow shuttles), or along the lane's edge (fast ones).</summary>
    public static IEnumerable<AxeItem> Shuttle(LevelSite site, AxeItem? old, float speed, float turn)
    {
        var size = new Vector3(1.2f, 1.2f, 1.2f);
        {
            // Out of the pocket the level was laid out with, when there is one.
            foreach (var (st, s) in Spots(site, 9f, 9f, 0.5f))
                foreach (int side in new[] { 1, -1 })
                {
                    var p = st.At(s);
                    float edge = site.Edge(p, st.Heading, side);
                    if (edge < 4.5f) continue; // no room to retreat
                    float startLat = edge - 0.75f;
                    float turnLat = 1.05f; // the block's inner face 0.55 m into the car's path
                    float targetLat = turnLat - turn;
                    yield return Axe(p + st.Right * side * startLat, st.Heading, 0.6f, size, target: p + st.Right * side * targetLat);
                }
        }
        // Along the lane's edge, close to the car's path.
        foreach (var (st, s) in Spots(site, 9f, 12f, 1f, 2f))
            foreach (int side in new[] { 1, -1 })
            {
                var p = st.At(s);
                float edge = MathF.Min(site.Edge(p, st.Heading, side), site.Edge(p + st.Forward * 7f, st.Heading, side));
                float lat = edge - 0.7f;
                if (lat < 2.3f || s + 7f > st.Length) continue;
                yield return Axe(p + st.Right * side * lat, st.Heading, 0.6f, size, target: p + st.Forward * 7f + st.Right * side * lat);
            }
        if (old is not null) yield return old;
    }

    /// <summary>A barrier arm across the lane that tips up every few seconds (the timed swing: start attitude zero).</summary>
    public static IEnumerable<AxeItem> Barrier(LevelSite site, int delay)
    {
        foreach (var (st, s) in Spots(site, 7f, 7f, 1f, 2f, lead: 8f))
        {
            if (!st.AxisAligned) continue;
            var p = st.At(s);
            float h = PropRig.Wrap(st.Heading);
            bool alongZ = MathF.Abs(PropRig.Signed(h)) < 1f || MathF.Abs(PropRig.Signed(h - 180f)) < 1f;
            // Rolling up, the arm lies along +x from a pivot on the −x side; pitching up, along −z from the +z side.
            var outward = alongZ ? new Vector2(-1f, 0f) : new Vector2(0f, 1f);
            int side = Vector2.Dot(st.Right, outward) > 0f ? 1 : -1;
            float near = site.Edge(p, st.Heading, side), far = site.Edge(p, st.Heading, -side);
            float len = near + far - 0.3f - 0.45f - 0.2f;
            if (len < 3f) continue;
            var pivot = p + st.Right * side * (near - 0.3f);
            yield return Axe(pivot, 0f, 0.9f, new Vector3(0.25f, 0.25f, R(len)), delay: delay,
                tipped: alongZ ? new Vector3(0f, 0f, 80f) : new Vector3(80f, 0f, 0f));
        }
    }

    /// <summary>A pair of gate leaves hinged at both edges of the lane, opening away from the car.</summary>
    public static IEnumerable<GateItem[]> Gates(LevelSite site, int distance)
    {
        foreach (var (st, s) in Spots(site, 9f, 9f, 1f, 2f))
        {
            var p = st.At(s);
            float right = site.Edge(p, st.Heading, 1), left = site.Edge(p, st.Heading, -1);
            if (right < 2.2f || left < 2.2f) continue;
            var hr = p + st.Right * (right - 0.25f);
            var hl = p - st.Right * (left - 0.25f);
            float span = right + left - 0.5f;
            float leaf = R(0.5f * span - 0.35f);
            var size = new Vector3(0.15f, 1.0f, leaf);
            // Closed, each leaf points across at the other; open, along the car's way.
            yield return new[]
            {
                new GateItem(0, R(hr), Wrap(st.Heading - 90f), 0f, size, (int)MathF.Round(PropRig.Wrap(st.Heading)), distance),
                new GateItem(0, R(hl), Wrap(st.Heading + 90f), 0f, size, (int)MathF.Round(PropRig.Wrap(st.Heading)), distance),
            };
        }
    }

    /// <summary>A barrier arm across the lane from a post at one edge, rising upright while the car is near.</summary>
    public static IEnumerable<PoleItem> Poles(LevelSite site, int distance)
    {
        foreach (var (st, s) in Spots(site, 8f, 8f, 1f, 2f))
            foreach (int side in new[] { 1, -1 })
            {
                var p = st.At(s);
                float near = site.Edge(p, st.Heading, side), far = site.Edge(p, st.Heading, -side);
                float len = near + far - 0.3f - 0.4f - 0.2f;
                if (len < 3f) continue;
                var pivot = p + st.Right * side * (near - 0.3f);
                float yaw = PropRig.Wrap(st.Heading + (side > 0 ? -90f : 90f)); // pointing across, away from the post
                yield return new PoleItem(0, R(pivot), Wrap(yaw), 0.95f, new Vector3(0.14f, R(len), 0.14f), PoleItem.DefaultLowered, distance);
            }
    }
}
