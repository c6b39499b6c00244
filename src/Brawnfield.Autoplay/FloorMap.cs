/*
 * Turns the club's solids into a grid of free and blocked cells once, at construction, and answers
 * path questions on that snapshot, so solids that change later go unseen. FindPath snaps both ends
 * to free cells, runs an A* search over the eight neighbours of each cell, then drops the cells
 * that a straight line can skip, using Clear. The cost, from and open buffers are shared by all
 * searches on one instance, so two searches must not overlap. Heights are ignored after
 * construction: points are compared on X and Z only.
 */
using System.Numerics;
using Brawnfield.Engine;
using Brawnfield.Game;

namespace Brawnfield.Autoplay;

/// <summary>
/// Where the player's body fits inside the club, from the solids the physics world holds, and the shortest
/// way between two points on it. Customers are left out: they move, and the walker steps round them.
/// </summary>
public sealed class FloorMap
{
    public const float CellSize = 0.25f;
    private const float BodyRadius = 0.45f;
    /// <summary>
    /// With the 0.45 radius these spheres overlap one another and reach up to 1.9, so a solid at
    /// knee, waist or head height blocks the cell.
    /// </summary>
    private static readonly float[] ProbeHeights = { 0.4f, 0.9f, 1.45f };

    private readonly float minX, minZ;
    private readonly int width, depth;
    private readonly bool[] blocked;
    /// <summary>
    /// Counted in cell steps rather than world units; infinity marks a cell the current search has
    /// not reached.
    /// </summary>
    private readonly float[] cost;
    private readonly int[] from;
    private readonly PriorityQueue<int, float> open = new();

    public FloorMap(PhysicsWorld physics, float minX = ClubLayout.MinX, float maxX = ClubLayout.MaxX,
        float minZ = ClubLayout.MinZ, float maxZ = ClubLayout.MaxZ)
    {
        this.minX = minX;
        this.minZ = minZ;
        width = (int)MathF.Ceiling((maxX - minX) / CellSize);
        depth = (int)MathF.Ceiling((maxZ - minZ) / CellSize);
        blocked = new bool[width * depth];
        cost = new float[width * depth];
        from = new int[width * depth];
        // Every layer except the player's and the customers': otherwise the player's own body
        // would block the cell it stands in.
        var mask = ~((1 << Layers.Player) | (1 << Layers.NPC));
        for (var z = 0; z < depth; z++)
            for (var x = 0; x < width; x++)
            {
                var c = Center(x, z);
                foreach (var y in ProbeHeights)
                    if (physics.CheckSphere(new Vector3(c.X, y, c.Z), BodyRadius, mask))
                    {
                        blocked[z * width + x] = true;
                        break;
                    }
            }
    }

    /// <summary>
    /// A point off the grid counts as not free.
    /// </summary>
    public bool IsFree(Vector3 p)
    {
        var cell = CellOf(p);
        return cell >= 0 && !blocked[cell];
    }

    /// <summary>Corner points from <paramref name="start"/> to <paramref name="goal"/> (the goal last); false if there is no way.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        // The player can stand against a wall, inside a blocked cell, so either end may be moved
        // to a free cell nearby.
        var s = Nearest(CellOf(start), start);
        var g = Nearest(CellOf(goal), goal);
        if (s < 0 || g < 0) return false;
        Array.Fill(cost, float.PositiveInfinity);
        open.Clear();
        cost[s] = 0f;
        // The -1 ends the walk back from the goal. Entries left over from earlier searches do no
        // harm, because only cells reached in this one are followed.
        from[s] = -1;
        open.Enqueue(s, Heuristic(s, g));
        while (open.TryDequeue(out var cell, out _))
        {
            if (cell == g) break;
            var cx = cell % width;
            var cz = cell / width;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= width || nz >= depth) continue;
                    var n = nz * width + nx;
                    if (blocked[n]) continue;
                    // No cutting a corner between two blocked cells.
                    if (dx != 0 && dz != 0 && (blocked[cz * width + nx] || blocked[nz * width + cx])) continue;
                    // A diagonal gets this far only when both cells beside it are free, so the
                    // body never clips a solid's corner.
                    var step = dx != 0 && dz != 0 ? 1.4142f : 1f;
                    var next = cost[cell] + step;
                    // A cell whose cost improves is queued again; its older entry comes out later
                    // and finds nothing left to improve.
                    if (next >= cost[n]) continue;
                    cost[n] = next;
                    from[n] = cell;
                    open.Enqueue(n, next + Heuristic(n, g));
                }
        }
        if (float.IsPositiveInfinity(cost[g])) return false;

        var cells = new List<int>();
        for (var c = g; c >= 0; c = from[c]) cells.Add(c);
        cells.Reverse();
        // Pull the string: keep only the cells the straight line cannot skip.
        var anchor = start;
        // The last point known to be in straight reach of the anchor; it becomes a corner once the
        // next cell is not.
        var last = start;
        for (var i = 1; i < cells.Count; i++)
        {
            var p = Center(cells[i] % width, cells[i] / width);
            if (!Clear(anchor, p))
            {
                corners.Add(last);
                anchor = last;
            }
            last = p;
        }
        // The goal goes in exactly as given, not as its cell's centre. With both ends in one cell
        // it is the only corner.
        corners.Add(goal);
        return true;
    }

    /// <summary>True when the body can slide straight from a to b.</summary>
    public bool Clear(Vector3 a, Vector3 b)
    {
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        // Samples lie at most about 0.1 apart, well under a cell; when a equals b, steps is 0 and
        // the single sample passes as an end.
        var steps = (int)MathF.Ceiling(d.Length() / (CellSize * 0.4f));
        for (var i = 0; i <= steps; i++)
        {
            var t = steps == 0 ? 0f : i / (float)steps;
            var cell = CellOf(new Vector3(a.X + d.X * t, 0f, a.Z + d.Y * t));
            // The ends may touch a wall (the player stands against one); the way between may not.
            if ((cell < 0 || blocked[cell]) && i != 0 && i != steps) return false;
        }
        return true;
    }

    /// <summary>
    /// Returns the cell itself if free, otherwise scans the whole grid for the free cell whose
    /// centre is closest to p. Gives -1 when none lies within 2.5 units.
    /// </summary>
    private int Nearest(int cell, Vector3 p)
    {
        if (cell >= 0 && !blocked[cell]) return cell;
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < blocked.Length; i++)
        {
            if (blocked[i]) continue;
            var d = Vector2.DistanceSquared(new Vector2(Center(i % width, i / width).X, Center(i % width, i / width).Z), new Vector2(p.X, p.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return bestDistance <= 2.5f * 2.5f ? best : -1;
    }

    /// <summary>
    /// Cheapest cost on an empty grid: 5 cells across and 2 deep take 2 diagonals and 3 straight
    /// steps, 5.8284. It must not exceed the true cost, or the search could stop on a longer way.
    /// </summary>
    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % width - b % width);
        var dz = Math.Abs(a / width - b / width);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    private int CellOf(Vector3 p)
    {
        // Floor, not a plain cast: 0.1 outside the edge gives -0.4, which a cast would turn into
        // cell 0 instead of -1.
        var x = (int)MathF.Floor((p.X - minX) / CellSize);
        var z = (int)MathF.Floor((p.Z - minZ) / CellSize);
        return x < 0 || z < 0 || x >= width || z >= depth ? -1 : z * width + x;
    }

    private Vector3 Center(int x, int z) => new(minX + (x + 0.5f) * CellSize, 0f, minZ + (z + 0.5f) * CellSize);
}
