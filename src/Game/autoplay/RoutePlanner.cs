using Pathfire.Engine.Drawing;
using Pathfire.Engine.Physics;

namespace Pathfire.Game;

/// <summary>
/// Plans a route that a player could draw in a level: over the ground (layer 8) from the start marker (layer 11) to
/// the finish marker (layer 9), keeping a clearance (<see cref="Clearance"/> metres unless told otherwise) from wipe zones, walls and props, over ground
/// that the camera sees unobstructed through the touch layers. A grid search over square cells of the ground's
/// bounds (A*, eight neighbours, no cutting of corners, no step between cells steeper than <see cref="MaxSlope"/>, so
/// that a raised deck is reached by its ramps and not up its side), straightened where the cells in between allow it
/// and resampled at an even spacing. Costs about seven ray casts and one sphere overlap per cell; run it once per level,
/// with the camera where the player draws from.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>Side of a grid cell in metres.</summary>
    public const float CellSize = 0.5f;

    /// <summary>Least distance in metres from the route to a wipe zone, a wall or a prop, unless a wider one is asked for.</summary>
    public const float Clearance = 0.9f;

    /// <summary>Least distance in metres from the route to the edge of the ground.</summary>
    public const float EdgeMargin = 0.6f;

    /// <summary>The steepest rise, in metres per metre, between neighbouring points of a route: a ramp, not a deck's side.</summary>
    public const float MaxSlope = 0.7f;

    const float VisibleTolerance = 0.3f;
    const float ScreenMargin = 4f;
    const float CastLength = 200f;

    static readonly LayerMask Blocking = LayerMask.Of(Layers.Wipe, Layers.Prop, Layers.Wall);
    static readonly LayerMask Walkable = LayerMask.Of(Layers.Ground, Layers.Finish, Layers.Start);

    readonly ScenePhysics physics;
    readonly Camera camera;
    readonly LayerMask touchMask;
    readonly LayerMask castMask;
    readonly float clearance;
    readonly List<Collider> overlaps = [];
    Vector3 origin;
    int columns, rows;
    float ceiling;
    Bounds finishArea;
    Vector3[] ground = [];
    int[] layerOf = [];
    bool[] open = [];

    RoutePlanner(Scene scene, Camera camera, LayerMask touchMask, float clearance)
    {
        physics = scene.Physics;
        this.clearance = clearance;
        this.camera = camera;
        this.touchMask = touchMask;
        castMask = new LayerMask(touchMask.Bits | Blocking.Bits | Walkable.Bits);
    }

    /// <summary>
    /// Ground points (world space, on the surfaces the touch ray would hit) from the start marker to the finish marker,
    /// <paramref name="spacing"/> metres apart along the route; null when the scene has no ground or markers, or no
    /// route joins them.
    /// </summary>
    /// <param name="touchMask">The layers the drawing's touch ray may hit (<see cref="PathCam.MaskForPath"/>).</param>
    /// <param name="clearance">The least distance from the route to a wipe zone, a wall or a prop; <see cref="Clearance"/> unless given.</param>
    public static List<Vector3>? FindRoute(Scene scene, Camera camera, LayerMask touchMask, float spacing, float clearance = Clearance)
    {
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "the spacing of route points must be more than 0 m");
        if (!(clearance >= 0f)) throw new ArgumentOutOfRangeException(nameof(clearance), clearance, "the clearance of a route must be 0 m or more");
        var planner = new RoutePlanner(scene, camera, touchMask, clearance);
        if (!planner.Survey(scene, out var start, out var finish)) return null;
        planner.MarkCells();
        var cells = planner.Search(planner.NearestOpenCell(start, Layers.Start), planner.NearestOpenCell(finish, Layers.Finish));
        if (cells == null) return null;
        var route = Resample(planner.Straighten(cells), spacing);
        planner.SnapToSurface(route);
        planner.RunOnOverFinish(route);
        return route;
    }

    bool Survey(Scene scene, out Vector3 start, out Vector3 finish)
    {
        Bounds? groundBounds = null, startBounds = null, finishBounds = null;
        ceiling = float.MinValue;
        foreach (var obj in scene.Objects)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<Collider>() is not { IsActiveAndEnabled: true } collider) continue;
            var bounds = collider.WorldBounds;
            if (castMask.Contains(obj.Layer)) ceiling = MathF.Max(ceiling, bounds.Max.Y);
            switch (obj.Layer)
            {
                case Layers.Ground: groundBounds = Union(groundBounds, bounds); break;
                case Layers.Start: startBounds ??= bounds; break;
                case Layers.Finish: finishBounds ??= bounds; break;
            }
        }
        start = startBounds?.Center ?? default;
        finish = finishBounds?.Center ?? default;
        if (groundBounds is not { } area || startBounds == null || finishBounds is not { } finishBox) return false;
        finishArea = finishBox;
        ceiling += 1f;
        origin = area.Min;
        columns = Math.Max(1, (int)MathF.Ceiling(area.Size.X / CellSize));
        rows = Math.Max(1, (int)MathF.Ceiling(area.Size.Z / CellSize));
        return true;
    }

    /// <summary>
    /// Carries the route on over the finish marker, a metre further the way it came, kept inside the marker: a route
    /// that reaches the marker at a slant near its edge would otherwise end where the drawing has just laid a ground
    /// point, too near it to count, and the finish would never take the stroke.
    /// </summary>
    void RunOnOverFinish(List<Vector3> route)
    {
        if (route.Count < 2) return;
        var end = route[^1];
        var way = (end - route[^2]) with { Y = 0f };
        if (way.LengthSquared() < 1e-6f) return;
        const float inset = 0.1f;
        var beyond = end + Vector3.Normalize(way);
        beyond.X = Math.Clamp(beyond.X, finishArea.Min.X + inset, finishArea.Max.X - inset);
        beyond.Z = Math.Clamp(beyond.Z, finishArea.Min.Z + inset, finishArea.Max.Z - inset);
        if (CastDown(beyond with { Y = ceiling }, out var hit) && hit.Object.Layer == Layers.Finish && Vector3.Distance(hit.Point, end) > 0.05f)
            route.Add(hit.Point);
    }

    static Bounds Union(Bounds? a, Bounds b)
    {
        if (a is not { } bounds) return b;
        bounds.Encapsulate(b.Min);
        bounds.Encapsulate(b.Max);
        return bounds;
    }

    Vector3 CellCentre(int cell) => new(origin.X + (cell % columns + 0.5f) * CellSize, ceiling, origin.Z + (cell / columns + 0.5f) * CellSize);

    int CellAt(Vector3 point)
    {
        int column = Math.Clamp((int)((point.X - origin.X) / CellSize), 0, columns - 1);
        int row = Math.Clamp((int)((point.Z - origin.Z) / CellSize), 0, rows - 1);
        return row * columns + column;
    }

    void MarkCells()
    {
        int count = columns * rows;
        ground = new Vector3[count];
        layerOf = new int[count];
        open = new bool[count];
        for (int cell = 0; cell < count; cell++)
        {
            var above = CellCentre(cell);
            if (!CastDown(above, out var hit)) continue;
            ground[cell] = hit.Point;
            layerOf[cell] = hit.Object.Layer;
            open[cell] = Walkable.Contains(layerOf[cell]) && IsClear(hit.Point) && HasGroundAround(above, hit.Point.Y) && IsSeenAcross(hit.Point);
        }
    }

    bool CastDown(Vector3 above, out RaycastHit hit) => physics.Raycast(above, -Vector3.UnitY, CastLength, castMask, out hit);

    bool IsClear(Vector3 point)
    {
        overlaps.Clear();
        return physics.OverlapSphere(point + Vector3.UnitY * 0.2f, clearance, Blocking, overlaps) == 0;
    }

    /// <summary>Whether walkable ground, no step away from <paramref name="height"/>, lies <see cref="EdgeMargin"/> all round: away from the level's edge and a deck's rim.</summary>
    bool HasGroundAround(Vector3 above, float height)
    {
        Span<Vector3> offsets = [new(EdgeMargin, 0f, 0f), new(-EdgeMargin, 0f, 0f), new(0f, 0f, EdgeMargin), new(0f, 0f, -EdgeMargin)];
        foreach (var offset in offsets)
            if (!CastDown(above + offset, out var hit) || !Walkable.Contains(hit.Object.Layer) || MathF.Abs(hit.Point.Y - height) > MaxSlope * EdgeMargin) return false;
        return true;
    }

    /// <summary>Whether the route may step between two neighbouring cells without climbing a side.</summary>
    bool IsGentle(int from, int to)
    {
        var a = ground[from];
        var b = ground[to];
        float run = Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        return MathF.Abs(b.Y - a.Y) <= MaxSlope * MathF.Max(run, CellSize);
    }

    /// <summary>
    /// Whether the cell is seen at its centre and at the middles of its sides: a route runs straight across open cells,
    /// and where a tall wall hides the ground just behind it, a cell seen only at its centre lets the line clip the wall.
    /// </summary>
    bool IsSeenAcross(Vector3 centre)
    {
        if (!IsSeen(centre)) return false;
        const float half = CellSize / 2f;
        Span<Vector3> offsets = [new(half, 0f, 0f), new(-half, 0f, 0f), new(0f, 0f, half), new(0f, 0f, -half)];
        foreach (var offset in offsets)
            if (!IsSeen(centre + offset)) return false;
        return true;
    }

    /// <summary>Whether a touch at the point's place on screen would hit this very point.</summary>
    bool IsSeen(Vector3 point)
    {
        var screen = camera.WorldToScreenPoint(point);
        var display = camera.Host.Display;
        if (screen.Z <= 0f || screen.X < ScreenMargin || screen.Y < ScreenMargin || screen.X > display.Width - ScreenMargin || screen.Y > display.Height - ScreenMargin) return false;
        var (rayOrigin, direction) = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return physics.Raycast(rayOrigin, direction, CastLength, touchMask, out var hit)
            && Walkable.Contains(hit.Object.Layer)
            && Vector3.Distance(hit.Point, point) <= VisibleTolerance;
    }

    int NearestOpenCell(Vector3 target, int layer)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int cell = 0; cell < open.Length; cell++)
        {
            if (!open[cell] || layerOf[cell] != layer) continue;
            float d = Vector2.DistanceSquared(new Vector2(ground[cell].X, ground[cell].Z), new Vector2(target.X, target.Z));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = cell;
            }
        }
        return best;
    }

    List<int>? Search(int start, int goal)
    {
        if (start < 0 || goal < 0) return null;
        var cost = new float[open.Length];
        var cameFrom = new int[open.Length];
        Array.Fill(cost, float.PositiveInfinity);
        cost[start] = 0f;
        var frontier = new PriorityQueue<int, float>();
        frontier.Enqueue(start, Estimate(start, goal));
        while (frontier.TryDequeue(out int cell, out _))
        {
            if (cell == goal) return Trace(cameFrom, start, goal);
            int column = cell % columns, row = cell / columns;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    if ((dr | dc) == 0 || !IsOpen(column + dc, row + dr)) continue;
                    // A diagonal step needs both cells beside it, so the route never grazes a blocked corner.
                    if (dr != 0 && dc != 0 && (!IsOpen(column + dc, row) || !IsOpen(column, row + dr))) continue;
                    int next = (row + dr) * columns + column + dc;
                    if (!IsGentle(cell, next)) continue;
                    float step = dr != 0 && dc != 0 ? MathF.Sqrt(2f) : 1f;
                    if (cost[cell] + step >= cost[next]) continue;
                    cost[next] = cost[cell] + step;
                    cameFrom[next] = cell;
                    frontier.Enqueue(next, cost[next] + Estimate(next, goal));
                }
            }
        }
        return null;
    }

    bool IsOpen(int column, int row) => column >= 0 && row >= 0 && column < columns && row < rows && open[row * columns + column];

    float Estimate(int from, int to)
    {
        int dx = Math.Abs(from % columns - to % columns), dz = Math.Abs(from / columns - to / columns);
        return Math.Max(dx, dz) + (MathF.Sqrt(2f) - 1f) * Math.Min(dx, dz);
    }

    static List<int> Trace(int[] cameFrom, int start, int goal)
    {
        var cells = new List<int> { goal };
        for (int cell = goal; cell != start; cell = cameFrom[cell]) cells.Add(cameFrom[cell]);
        cells.Reverse();
        return cells;
    }

    /// <summary>Keeps only the cells where the route must turn: each kept cell sees the next over open cells.</summary>
    List<Vector3> Straighten(List<int> cells)
    {
        var corners = new List<Vector3> { ground[cells[0]] };
        int anchor = 0;
        for (int i = 2; i < cells.Count; i++)
        {
            if (IsStraightOpen(ground[cells[anchor]], ground[cells[i]])) continue;
            anchor = i - 1;
            corners.Add(ground[cells[anchor]]);
        }
        if (cells.Count > 1) corners.Add(ground[cells[^1]]);
        return corners;
    }

    bool IsStraightOpen(Vector3 from, Vector3 to)
    {
        float length = Vector3.Distance(from, to);
        int samples = (int)MathF.Ceiling(length / (CellSize * 0.25f));
        int previous = CellAt(from);
        for (int s = 1; s < samples; s++)
        {
            int cell = CellAt(Vector3.Lerp(from, to, s / (float)samples));
            if (!open[cell] || !IsGentle(previous, cell)) return false;
            previous = cell;
        }
        return true;
    }

    /// <summary>Puts each point on the surface below it, where resampling between a marker's top and the ground left it in the air.</summary>
    void SnapToSurface(List<Vector3> route)
    {
        for (int i = 0; i < route.Count; i++)
            if (CastDown(route[i] with { Y = ceiling }, out var hit)) route[i] = hit.Point;
    }

    static List<Vector3> Resample(List<Vector3> corners, float spacing)
    {
        var route = new List<Vector3> { corners[0] };
        float carried = 0f;
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            float length = Vector3.Distance(a, b);
            float along = spacing - carried;
            for (; along <= length; along += spacing) route.Add(Vector3.Lerp(a, b, along / length));
            carried = length - (along - spacing);
        }
        // The end must lie a full step past the point before it, or the drawing would not take it: a short last
        // stretch replaces the point before it.
        if (route.Count > 1 && Vector3.Distance(route[^1], corners[^1]) < spacing) route.RemoveAt(route.Count - 1);
        route.Add(corners[^1]);
        return route;
    }
}
