namespace Game.Extensions;

/// <summary>
/// Lets the player draw a line on surfaces by dragging: while the primary pointer is held, a ray from the
/// main camera through the pointer collects hit points (in the line's local space) at least
/// <see cref="sensitivity"/> apart; releasing after a stored point clears the line for the next stroke.
/// </summary>
public class DrawManager : Singleton<DrawManager>
{
    public bool canDraw = true;
    public List<Vector3> points = new();
    public float sensitivity = 0.1f;
    public LineRenderer? line;
    public int layerMask = Layers.AllMask;

    [NonSerialized]
    public RaycastHit hit;

    [NonSerialized]
    public Ray ray;

    [NonSerialized]
    public bool drawStart;

    [NonSerialized]
    public int edgeIndex;

    [NonSerialized]
    public Vector3 currentPosition;

    [NonSerialized]
    public Vector3 startPosition;

    [NonSerialized]
    public Vector3 localHitPoint;

    [NonSerialized]
    public Camera? mainCamera;

    public bool CanDraw { get => canDraw; set => canDraw = value; }

    public IReadOnlyList<Vector3> Points => points;

    /// <summary>Stroke counter to zero, drawing allowed.</summary>
    public void InitDraw()
    {
        edgeIndex = 0;
        canDraw = true;
    }

    /// <summary>Sum of the distances between consecutive positions of the line.</summary>
    public float GetLineLenght()
    {
        if (line is null)
        {
            return 0f;
        }

        float length = 0f;
        for (int i = 1; i < line.PositionCount; i++)
        {
            length += Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i));
        }

        return length;
    }

    protected override void Awake() => mainCamera = Camera.Main;

    protected override void Update()
    {
        if (!canDraw || line is null || mainCamera is null)
        {
            return;
        }

        if (Input.GetMouseButton(0) || Input.TouchCount > 0)
        {
            var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
            ray = mainCamera.ScreenPointToRay(screen);
            if (PhysicsQueries.Raycast(ray, out hit, 1000f, layerMask))
            {
                Collect(hit.Point);
            }
        }

        if (Input.GetMouseButtonUp(0) && points.Count > 0)
        {
            ClearLine();
            drawStart = false;
        }
    }

    private void Collect(Vector3 worldPoint)
    {
        localHitPoint = line!.Transform.InverseTransformPoint(worldPoint);
        if (!drawStart)
        {
            ClearLine();
            startPosition = localHitPoint;
        }

        currentPosition = localHitPoint;
        if (Vector3.Distance(currentPosition, startPosition) >= sensitivity)
        {
            points.Add(currentPosition);
            line.PositionCount = points.Count;
            line.SetPosition(points.Count - 1, currentPosition);
            edgeIndex = points.Count;
            startPosition = currentPosition;
        }
    }

    private void ClearLine()
    {
        var t = line!.Transform;
        while (t.ChildCount > 0)
        {
            DestroyImmediate(t.GetChild(0).SceneObject);
        }

        points.Clear();
        line.PositionCount = 0;
        drawStart = true;
        edgeIndex = 0;
        Tweens.Kill("DrawFade");
        if (line.Material is { } m)
        {
            m.Color = m.Color.SetColorAlpha(1f);
        }
    }

    // The line texture repeats once every 5 units of length.
    protected override void LateUpdate()
    {
        if (canDraw && line?.Material is { } m)
        {
            m.MainTextureScale = new Vector2(GetLineLenght() / 5f, 0.1f);
        }
    }
}
