using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The whole board in a HUD corner: one texel per cell in its owner's colour (unowned land in the land colour,
/// water dark), a dot on every castle still standing in its player's unit colour, and a frame round what the
/// camera sees. Pressing on it (and dragging) moves the camera there; holding the right button on it rallies
/// at that cell. The picture is sized to the board on the first frame the board exists.
/// </summary>
public sealed class OverviewMap : Component
{
    /// <summary>Largest size of the map on the canvas; the board's shape decides which side reaches it.</summary>
    public Vec2 maxSize = new(250f, 180f);
    /// <summary>Seconds of real time between two repaints of the cells (the texture goes to the GPU whole).</summary>
    public float refreshSeconds = 0.1f;
    public Rgba landColor = new(0.86f, 0.83f, 0.72f, 1f);
    public Rgba waterColor = new(0.07f, 0.20f, 0.36f, 0.88f);

    /// <summary>Shows <see cref="Texture"/>; its rectangle is the board.</summary>
    public Image? picture;
    /// <summary>An outline-only image laid over the part of the board the camera sees.</summary>
    public Image? viewFrame;
    /// <summary>Dots for the castles, one per castle shown, hidden when unused.</summary>
    public Image[] castleMarks = [];

    /// <summary>The cells as drawn; null until a board exists.</summary>
    public Texture2D? Texture { get; private set; }
    public MapGenerator? Board { get; private set; }

    private PlayerBase?[] shownOwners = [];
    private float sinceRefresh;
    private bool dragging;

    protected override void OnUpdate()
    {
        var gm = GameManager.Instance;
        var board = gm.IsAlive() ? gm.mapGenerator : null;
        if (!board.IsAlive() || board.GridWidth == 0 || board.GridHeight == 0) return;
        if (board != Board || Texture is null || Texture.Width != board.GridWidth || Texture.Height != board.GridHeight) Attach(board);

        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh >= refreshSeconds)
        {
            sinceRefresh = 0f;
            Refresh();
        }
        PlaceCastles(gm);
        PlaceViewFrame();
        HandlePointer();
    }

    private void Attach(MapGenerator board)
    {
        Board = board;
        int w = board.GridWidth, h = board.GridHeight;
        Texture = new Texture2D(w, h, "overview map") { pointFilter = true };
        shownOwners = new PlayerBase?[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                Texture.SetPixel(x, y, board.MapCubes[x, y].IsAlive() ? landColor : waterColor);
        Texture.MarkChanged();
        if (picture.IsAlive())
        {
            picture.sprite = Texture;
            picture.color = Rgba.white;
            float scale = MathF.Min(maxSize.X / w, maxSize.Y / h);
            picture.RectTransform?.SetSize(new Vec2(w * scale, h * scale));
        }
        Refresh();
    }

    /// <summary>Repaints every cell whose owner changed since the last repaint.</summary>
    public void Refresh()
    {
        if (Board is null || Texture is null) return;
        var cells = Board.MapCubes;
        int w = Texture.Width, h = Texture.Height;
        bool changed = false;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var cube = cells[x, y];
                if (!cube.IsAlive()) continue;
                var owner = cube.Owner;
                if (!owner.IsAlive()) owner = null;
                int i = y * w + x;
                if (ReferenceEquals(shownOwners[i], owner)) continue;
                shownOwners[i] = owner;
                Texture.SetPixel(x, y, owner is null ? landColor : owner.PlayerColors.tileColor.WithAlpha(1f));
                changed = true;
            }
        if (changed) Texture.MarkChanged();
    }

    private void PlaceCastles(GameManager gm)
    {
        int used = 0;
        if (Board is not null && gm.Players is { } players)
            foreach (var p in players)
            {
                if (!p.IsAlive() || p.IsDead) continue;
                foreach (var castle in p.Castles)
                {
                    if (used >= castleMarks.Length || !castle.IsAlive()) continue;
                    var mark = castleMarks[used++];
                    mark.color = p.PlayerColors.unitColor.WithAlpha(1f);
                    var g = castle.GridPosition;
                    mark.RectTransform?.SetPosition(MapPoint(new Vec2(g.x + 0.5f, g.y + 0.5f)));
                    if (!mark.SceneObject.ActiveSelf) mark.SceneObject.SetActive(true);
                }
            }
        for (int i = used; i < castleMarks.Length; i++)
            if (castleMarks[i].SceneObject.ActiveSelf) castleMarks[i].SceneObject.SetActive(false);
    }

    private void PlaceViewFrame()
    {
        if (!viewFrame.IsAlive() || Board is null) return;
        var cam = Camera.main;
        if (cam is null) return;
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        float plane = Board.Transform.Position.Y;
        Vec2 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vec2((k & 1) * w, (k >> 1) * h);
            // The camera looks down steeply enough that every corner meets the ground; if one ever did not, the
            // frame keeps its last place rather than stretching to the horizon.
            if (CameraFraming.Ground(cam, corner, plane, w, h) is not { } seen) return;
            var cell = CellOf(seen);
            lo = Vec2.Min(lo, cell);
            hi = Vec2.Max(hi, cell);
        }
        var size = new Vec2(Board.GridWidth, Board.GridHeight);
        lo = Vec2.Clamp(lo, Vec2.Zero, size);
        hi = Vec2.Clamp(hi, Vec2.Zero, size);
        var a = MapPoint(lo);
        var b = MapPoint(hi);
        viewFrame.RectTransform?.SetPosition(a).SetSize(b - a);
    }

    private void HandlePointer()
    {
        var input = World.Input;
        var pointer = EventSystem.For(World).CurrentPointerPosition;
        bool inside = ScreenRect() is { } r && r.Contains(pointer);
        // A quick click can go down and up between two frames: the press alone still counts.
        if (input.GetMouseButtonDown(MouseButton.Left) && inside) dragging = true;
        if (dragging && CellAtScreen(pointer) is { } cell) LookAt(cell);
        if (!input.GetMouseButton(MouseButton.Left)) dragging = false;
        bool aiming = input.GetMouseButton(MouseButton.Right) || input.GetMouseButtonDown(MouseButton.Right);
        if (inside && aiming && CellAtScreen(pointer) is { } aim && Rally.Instance.IsAlive() && Rally.Instance.IsReady)
        {
            int x = Math.Clamp((int)aim.X, 0, Board!.GridWidth - 1), y = Math.Clamp((int)aim.Y, 0, Board.GridHeight - 1);
            Rally.Instance.RallyAt(Board.MapCubes[x, y]);
        }
    }

    /// <summary>Moves the camera, at its height, so the middle of the free view looks at board cell <paramref name="cell"/> (fractional cells).</summary>
    public void LookAt(Vec2 cell)
    {
        var cam = Camera.main;
        if (cam is null || Board is null) return;
        var input = World.Input;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        var target = Board.Transform.TransformPoint(new Vec3((cell.X - 0.5f) * Board.mapScale, 0f, (cell.Y - 0.5f) * Board.mapScale));
        var free = CameraFraming.FreeArea(World, w, h);
        if (CameraFraming.Ground(cam, free.center, target.Y, w, h) is not { } seen) return;
        var t = cam.Transform;
        var p = t.Position + new Vec3(target.X - seen.X, 0f, target.Z - seen.Z);
        if (CameraController._instance is { } c && c.IsAlive() && c.enableMovementLimits)
        {
            p.X = Math.Clamp(p.X, c.xLimit.X, MathF.Max(c.xLimit.X, c.xLimit.Y));
            p.Z = Math.Clamp(p.Z, c.zLimit.X, MathF.Max(c.zLimit.X, c.zLimit.Y));
        }
        t.Position = p;
    }

    /// <summary>The map's rectangle on the screen, pixels from the bottom left; none before it is laid out.</summary>
    public Rect? ScreenRect()
    {
        var rt = picture.IsAlive() ? picture.RectTransform : null;
        if (rt is null || Board is null) return null;
        return rt.GetScreenRect();
    }

    /// <summary>The board cell (fractional, 0 at the low corner of cell 0) under a screen point on the map; none off it.</summary>
    public Vec2? CellAtScreen(Vec2 screen)
    {
        if (ScreenRect() is not { } r || !r.Contains(screen) || Board is null) return null;
        return new Vec2((screen.X - r.xMin) / r.width * Board.GridWidth, (screen.Y - r.yMin) / r.height * Board.GridHeight);
    }

    // Cells count from the low corner of cell 0, half a cube before its centre.
    private Vec2 CellOf(Vec3 world)
    {
        var local = Board!.Transform.InverseTransformPoint(world);
        return new Vec2(local.X / Board.mapScale + 0.5f, local.Z / Board.mapScale + 0.5f);
    }

    /// <summary>A cell position as a position on the map, canvas units from its bottom-left corner.</summary>
    private Vec2 MapPoint(Vec2 cell)
    {
        var size = picture.IsAlive() && picture.RectTransform is { } rt ? rt.sizeDelta : Vec2.Zero;
        return new Vec2(cell.X / Board!.GridWidth * size.X, cell.Y / Board.GridHeight * size.Y);
    }
}
