/*
 * Turns surfaces and obstacle footprints into cell arrays, then answers nearest-point, path and
 * visibility queries from them. Bake has to run first, because every query fails while Width is 0;
 * after that Restamp adjusts single obstacles, while a changed surface needs another Bake.
 * FindPath snaps both ends with Resolve, lets Search fill cellPath, and drops needless points with
 * LineOfSight. Searches share one set of buffers, so two must not overlap on the same grid.
 * NavAgent compares the two version counters with those it planned on to decide when to check or
 * replace its path.
 */
using System.Numerics;

namespace Brawnfield.Engine;

/// <summary>
/// The walkable floor for agents of one radius: a grid of cells, each walkable when its centre lies on a surface
/// and farther than the radius from every obstacle footprint. A* with eight neighbours finds paths; line of sight
/// straightens them.
/// </summary>
internal sealed class NavGrid
{
    private const int MaxCells = 4_000_000;
    private const float Sqrt2 = 1.41421356f;

    /// <summary>
    /// The footprint exactly as it was carved. An obstacle's own Footprint can change later, and
    /// removal must hit the same cells that were counted.
    /// </summary>
    private readonly Dictionary<NavObstacle, Footprint> stamped = new();
    /// <summary>
    /// The cell arrays can be longer than Width * Depth after a smaller bake; only that first part
    /// is current. floorY has meaning only where inSurface is true.
    /// </summary>
    private bool[] inSurface = Array.Empty<bool>();
    private float[] floorY = Array.Empty<float>();
    /// <summary>
    /// How many footprints cover the cell. Where two obstacles overlap the count is 2, so removing
    /// one leaves the cell blocked.
    /// </summary>
    private int[] blockCount = Array.Empty<int>();

    // A* buffers, reused between searches.
    private float[] g = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    /// <summary>
    /// Holds the id of the last search that reached the cell; g and parent count only when it
    /// equals the current id. This spares clearing the buffers before each search.
    /// </summary>
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int searchId;
    /// <summary>
    /// A binary min-heap in two parallel arrays: heapF[i] is the priority of heapCell[i], and entry
    /// i has its children at 2i+1 and 2i+2.
    /// </summary>
    private int[] heapCell = new int[256];
    private float[] heapF = new float[256];
    private int heapCount;
    private readonly List<int> cellPath = new();
    private readonly List<Vector3> points = new();

    public NavGrid(float radius) => Radius = radius;

    public float Radius { get; }
    public float CellSize { get; private set; }
    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float OriginX { get; private set; }
    public float OriginZ { get; private set; }
    /// <summary>Bumped whenever any cell changes.</summary>
    public int CarveVersion { get; private set; }
    /// <summary>Bumped whenever a blocked cell opens (a shorter route may exist).</summary>
    public int OpenVersion { get; private set; }

    public bool Walkable(int cell) => inSurface[cell] && blockCount[cell] == 0;

    /// <summary>
    /// A negative index cast to uint becomes huge, so one comparison rejects both sides of the
    /// range.
    /// </summary>
    public bool Walkable(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth && Walkable(z * Width + x);

    public Vector3 CellCenter(int cell)
    {
        var x = cell % Width;
        var z = cell / Width;
        return new Vector3(OriginX + (x + 0.5f) * CellSize, floorY[cell], OriginZ + (z + 0.5f) * CellSize);
    }

    /// <summary>
    /// Floor, not a plain cast: a point 0.3 cells before the origin must give -1, while a cast
    /// would round it to cell 0.
    /// </summary>
    private int CellX(float x) => (int)MathF.Floor((x - OriginX) / CellSize);
    private int CellZ(float z) => (int)MathF.Floor((z - OriginZ) / CellSize);

    /// <summary>The cell under a point, or -1 off the grid.</summary>
    public int CellAt(Vector3 p)
    {
        if (Width == 0) return -1;
        int x = CellX(p.X), z = CellZ(p.Z);
        return (uint)x < (uint)Width && (uint)z < (uint)Depth ? z * Width + x : -1;
    }

    /// <summary>Rebuilds the whole grid from the surfaces and the obstacles switched on.</summary>
    public void Bake(List<NavSurface> surfaces, List<NavObstacle> obstacles, float cellSize, EngineLog log)
    {
        stamped.Clear();
        CellSize = cellSize;
        Width = Depth = 0;
        // Raised before the early returns, so agents also notice when the floor has vanished.
        CarveVersion++;
        OpenVersion++;
        if (surfaces.Count == 0) return;

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        foreach (var s in surfaces)
        {
            s.WorldRect(out var x0, out var z0, out var x1, out var z1, out _);
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        // One infinite or NaN bound makes the whole sum non-finite, so a single test covers all
        // four.
        if (!float.IsFinite(minX + minZ + maxX + maxZ)) return;
        var w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize));
        var d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize));
        // Multiplied as long, since w * d could overflow an int and slip under the limit.
        if ((long)w * d > MaxCells)
        {
            log.Error($"The walkable floor ({maxX - minX:0.#} m x {maxZ - minZ:0.#} m) is too large for {cellSize} m cells; navigation is off.");
            return;
        }
        Width = w;
        Depth = d;
        OriginX = minX;
        OriginZ = minZ;
        var n = w * d;
        if (inSurface.Length < n)
        {
            inSurface = new bool[n];
            floorY = new float[n];
            blockCount = new int[n];
            g = new float[n];
            parent = new int[n];
            seen = new int[n];
            closed = new int[n];
            // Fresh arrays hold 0 and the first search uses id 1, so no cell looks visited. Reused
            // arrays keep searchId, as their old marks can't equal the next id.
            searchId = 0;
        }
        else
        {
            Array.Clear(inSurface, 0, n);
            Array.Clear(blockCount, 0, n);
        }
        foreach (var s in surfaces)
        {
            s.WorldRect(out var x0, out var z0, out var x1, out var z1, out var y);
            // Cells whose centre lies inside the rectangle.
            int cx0 = Math.Max(0, (int)MathF.Ceiling((x0 - OriginX) / cellSize - 0.5f));
            // With 0.5 m cells and a rectangle from 0.3 to 1.2 m past the origin, the first index
            // is ceil(0.6 - 0.5) = 1 and the last is floor(2.4 - 0.5) = 1: only the centre at 0.75
            // m lies inside.
            int cx1 = Math.Min(w - 1, (int)MathF.Floor((x1 - OriginX) / cellSize - 0.5f));
            int cz0 = Math.Max(0, (int)MathF.Ceiling((z0 - OriginZ) / cellSize - 0.5f));
            int cz1 = Math.Min(d - 1, (int)MathF.Floor((z1 - OriginZ) / cellSize - 0.5f));
            for (var z = cz0; z <= cz1; z++)
                for (var x = cx0; x <= cx1; x++)
                {
                    var i = z * w + x;
                    // Where surfaces overlap, the first in the list sets the floor height.
                    if (inSurface[i]) continue;
                    inSurface[i] = true;
                    floorY[i] = y;
                }
        }
        foreach (var o in obstacles) Stamp(o);
    }

    /// <summary>Brings one obstacle's carving up to date: removes what it carved before, carves again if it is on.</summary>
    public void Restamp(NavObstacle o)
    {
        if (stamped.Remove(o, out var old)) Apply(old, -1);
        if (o.Registered) Stamp(o);
    }

    private void Stamp(NavObstacle o)
    {
        if (Width == 0) return;
        // The obstacle must not be in the dictionary already: a second Stamp would count its cells
        // twice but remember one footprint to remove. Bake clears the dictionary and Restamp
        // removes the entry first.
        stamped[o] = o.Footprint;
        Apply(o.Footprint, +1);
    }

    private void Apply(in Footprint f, int delta)
    {
        if (Width == 0) return;
        CarveVersion++;
        var wAxis = f.W;
        // Half-extents of the upright box around the turned rectangle, grown by the radius. For U
        // = (0.6, 0.8), HalfU 2, HalfW 1 and radius 0.3, ex = 1.2 + 0.8 + 0.3 = 2.3 and ez = 1.6 +
        // 0.6 + 0.3 = 2.5.
        var ex = MathF.Abs(f.U.X) * f.HalfU + MathF.Abs(wAxis.X) * f.HalfW + Radius;
        var ez = MathF.Abs(f.U.Y) * f.HalfU + MathF.Abs(wAxis.Y) * f.HalfW + Radius;
        int x0 = Math.Max(0, CellX(f.Center.X - ex)), x1 = Math.Min(Width - 1, CellX(f.Center.X + ex));
        int z0 = Math.Max(0, CellZ(f.Center.Y - ez)), z1 = Math.Min(Depth - 1, CellZ(f.Center.Y + ez));
        var r2 = Radius * Radius;
        var opened = false;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(OriginX + (x + 0.5f) * CellSize, OriginZ + (z + 0.5f) * CellSize) - f.Center;
                // How far the cell centre lies beyond each side, 0 when within it. Excesses of 0.3
                // and 0.4 mean a distance of 0.5, which blocks the cell for radius 0.6 but not for
                // 0.4. Exactly at the radius is blocked.
                var du = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, f.U)) - f.HalfU);
                var dw = MathF.Max(0f, MathF.Abs(Vector2.Dot(p, wAxis)) - f.HalfW);
                if (du * du + dw * dw > r2) continue;
                var i = z * Width + x;
                blockCount[i] += delta;
                if (blockCount[i] == 0) opened = true;
            }
        if (opened) OpenVersion++;
    }

    /// <summary>The walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/> (horizontally), or -1.</summary>
    public int NearestWalkable(Vector3 p, float maxDistance)
    {
        if (Width == 0) return -1;
        // A point off the grid starts from the nearest edge cell; d0 then includes the way back to
        // the grid.
        int px = Math.Clamp(CellX(p.X), 0, Width - 1), pz = Math.Clamp(CellZ(p.Z), 0, Depth - 1);
        var here = pz * Width + px;
        var d0 = Horizontal(CellCenter(here) - p);
        if (CellAt(p) == here && Walkable(here)) return here;
        var best = -1;
        var bestDist = float.PositiveInfinity;
        if (Walkable(here) && d0 <= maxDistance) { best = here; bestDist = d0; }
        var maxRing = Math.Max(Width, Depth);
        for (var k = 1; k <= maxRing; k++)
        {
            // Every cell of ring k is at least k cells from the start cell's centre.
            var lower = k * CellSize - d0;
            // A hit doesn't end the search at once, as a corner cell of ring 3 (4.24 cells away)
            // is farther than a straight one of ring 4. With 0.5 m cells, d0 0.2 and a best of
            // 0.7, ring 2 can't do better than 0.8, so the loop stops.
            if (lower > bestDist || lower > maxDistance) break;
            for (var z = pz - k; z <= pz + k; z++)
            {
                if ((uint)z >= (uint)Depth) continue;
                // The first and last rows visit every column; rows between them visit just the two
                // end columns, so no inner ring is scanned again.
                var step = z == pz - k || z == pz + k ? 1 : 2 * k;
                for (var x = px - k; x <= px + k; x += step)
                {
                    if ((uint)x >= (uint)Width) continue;
                    var i = z * Width + x;
                    if (!Walkable(i)) continue;
                    var dist = Horizontal(CellCenter(i) - p);
                    if (dist < bestDist && dist <= maxDistance) { bestDist = dist; best = i; }
                }
            }
        }
        return best;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>The point agents should walk to for <paramref name="p"/>: itself when its cell is walkable, else the nearest walkable cell's centre.</summary>
    public bool Resolve(Vector3 p, float maxDistance, out Vector3 point, out int cell)
    {
        cell = NearestWalkable(p, maxDistance);
        if (cell < 0) { point = p; return false; }
        point = CellAt(p) == cell ? new Vector3(p.X, floorY[cell], p.Z) : CellCenter(cell);
        return true;
    }

    /// <summary>A straightened path from <paramref name="from"/> to <paramref name="to"/> (both ends included), or false.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        if (Width == 0) return false;
        // With no distance limit, snapping fails only if no cell is walkable. A target inside an
        // obstacle therefore yields a path to the nearest open cell, if that can be reached.
        if (!Resolve(from, float.PositiveInfinity, out _, out var startCell)) return false;
        if (!Resolve(to, float.PositiveInfinity, out var end, out var goalCell)) return false;
        if (!Search(startCell, goalCell)) return false;

        var start = new Vector3(from.X, floorY[startCell], from.Z);
        points.Clear();
        points.Add(start);
        // Off the walkable floor: step onto it first.
        if (CellAt(from) != startCell) points.Add(CellCenter(startCell));
        // cellPath runs from goal to start, so it is read backwards; its two end cells are skipped
        // because start and end stand in for them.
        for (var i = cellPath.Count - 2; i >= 1; i--) points.Add(CellCenter(cellPath[i]));
        points.Add(end);

        corners.Add(points[0]);
        var anchor = points[0];
        for (var i = 1; i < points.Count - 1; i++)
        {
            // Keeps a point only when the anchor can't see the one after it. For A, B, C, D where
            // A sees C but not D, the corners are A, C, D. An anchor off the walkable floor sees
            // nothing, so the step onto the floor is kept.
            if (LineOfSight(anchor, points[i + 1])) continue;
            corners.Add(points[i]);
            anchor = points[i];
        }
        corners.Add(points[^1]);
        return true;
    }

    /// <summary>A* over walkable cells, 8 neighbours, no cutting past blocked corners. Fills cellPath goal-first.</summary>
    private bool Search(int start, int goal)
    {
        cellPath.Clear();
        if (start == goal) { cellPath.Add(goal); cellPath.Add(start); return true; }
        if (++searchId == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            searchId = 1;
        }
        var id = searchId;
        int gx = goal % Width, gz = goal / Width;
        heapCount = 0;
        g[start] = 0f;
        parent[start] = -1;
        seen[start] = id;
        Push(start, Heuristic(start % Width, start / Width, gx, gz));
        while (heapCount > 0)
        {
            var cur = Pop();
            // A cell is pushed again whenever a cheaper way to it is found; the outdated entries
            // surface later and are dropped here.
            if (closed[cur] == id) continue;
            closed[cur] = id;
            // Tested on leaving the heap, not on entering it, because only then is the goal's cost
            // final.
            if (cur == goal)
            {
                for (var c = goal; c >= 0; c = parent[c]) cellPath.Add(c);
                return true;
            }
            int cx = cur % Width, cz = cur / Width;
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (!Walkable(nx, nz)) continue;
                    var diagonal = dx != 0 && dz != 0;
                    // LineOfSight applies the same rule at grid corners; keep the two in step, or
                    // straightening could cut corners the search avoids.
                    if (diagonal && (!Walkable(cx + dx, cz) || !Walkable(cx, cz + dz))) continue;
                    var next = nz * Width + nx;
                    if (closed[next] == id) continue;
                    var cost = g[cur] + (diagonal ? Sqrt2 : 1f);
                    if (seen[next] == id && cost >= g[next]) continue;
                    seen[next] = id;
                    g[next] = cost;
                    parent[next] = cur;
                    Push(next, cost + Heuristic(nx, nz, gx, gz));
                }
        }
        return false;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Cost on an empty grid, in cells like g: an offset of (5, 3) takes 3 diagonal and 2
        // straight steps, 5 + 0.414 * 3 = 6.24. It must not exceed the real cost, or paths may
        // stop being shortest.
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private void Push(int cell, float f)
    {
        if (heapCount == heapCell.Length)
        {
            Array.Resize(ref heapCell, heapCount * 2);
            Array.Resize(ref heapF, heapCount * 2);
        }
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) / 2;
            if (heapF[up] <= f) break;
            heapCell[i] = heapCell[up];
            heapF[i] = heapF[up];
            i = up;
        }
        heapCell[i] = cell;
        heapF[i] = f;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the root, and smaller children move
    /// up until it fits.
    /// </summary>
    private int Pop()
    {
        var top = heapCell[0];
        var lastCell = heapCell[--heapCount];
        var lastF = heapF[heapCount];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapF[child + 1] < heapF[child]) child++;
            if (heapF[child] >= lastF) break;
            heapCell[i] = heapCell[child];
            heapF[i] = heapF[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapCell[i] = lastCell;
            heapF[i] = lastF;
        }
        return top;
    }

    /// <summary>True when every cell the straight segment crosses is walkable (both cells where it crosses a grid corner).</summary>
    public bool LineOfSight(Vector3 a, Vector3 b)
    {
        if (Width == 0) return false;
        var ax = (a.X - OriginX) / CellSize;
        var az = (a.Z - OriginZ) / CellSize;
        var bx = (b.X - OriginX) / CellSize;
        var bz = (b.Z - OriginZ) / CellSize;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!Walkable(x, z)) return false;
        var dx = bx - ax;
        var dz = bz - az;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        // Fraction of the segment at which it first leaves the current column; tDeltaX is the gap
        // between later crossings. From ax 0.5 to bx 4.5 the first is 0.5 / 4 = 0.125, then one
        // every 0.25.
        var tMaxX = sx == 0 ? float.PositiveInfinity : ((sx > 0 ? x + 1 - ax : ax - x)) / MathF.Abs(dx);
        var tMaxZ = sz == 0 ? float.PositiveInfinity : ((sz > 0 ? z + 1 - az : az - z)) / MathF.Abs(dz);
        var tDeltaX = sx == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dx);
        var tDeltaZ = sz == 0 ? float.PositiveInfinity : 1f / MathF.Abs(dz);
        // Each pass moves at least one cell, so this bounds the loop even if rounding makes the
        // walk miss the end cell.
        var guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // A crossing past 1 lies beyond b, so the segment has no more cells to test.
                if (tMaxX > 1f) break;
                // Through a grid corner: both side cells must be open, as for a diagonal step.
                if (!Walkable(x + sx, z) || !Walkable(x, z + sz)) return false;
                x += sx; z += sz;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f) break;
                x += sx; tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f) break;
                z += sz; tMaxZ += tDeltaZ;
            }
            if (!Walkable(x, z)) return false;
        }
        return true;
    }
}
