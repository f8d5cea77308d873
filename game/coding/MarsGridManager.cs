using System.Numerics;
using Platform;

namespace Quillo.Mars.Coding;

/// <summary>
/// The tile grid laid over a level's collider: the tiles, the rover's cell, neighbours by heading, the turn
/// rule, the end-cell test, the destination tile and the preview of the tiles a program will touch.
/// </summary>
public sealed class MarsGridManager : Behaviour
{
    public const string MARS_CODING_NODE_GRAPHIC_PREFAB_NAME = "mars-coding-node-graphic";
    public const string MARS_CODING_NODE_HIGHLIGHT_PREFAB_NAME = "mars-coding-node-highlight";

    public Collider? m_refColliderToCreateGridOn;
    public List<MarsNode> m_lstNodes = new();
    public int CellCountX = 5, CellCountY = 2, CellCountZ = 5;
    public GridData m_gdRoverCurrentGrid = GridData.OffGrid;
    public Texture2D? m_refUpOrientationImage;
    public Material? m_refEndNodeMaterial;
    /// <summary>Where the rover would be without the stage (tests): the heading the grid reads.</summary>
    public Func<MarsCodingRoverOrientation>? OrientationSource;

    MarsCodingRoverOrientation RoverOrientation =>
        OrientationSource != null ? OrientationSource() : MarsCodingManager.Instance != null ? MarsCodingManager.Instance.GetRoversCurrentOrientation() : MarsCodingRoverOrientation.Up;

    public void ResetGrid()
    {
        foreach (var n in m_lstNodes) if (n != null) Destroy(n.gameObject);
        m_lstNodes.Clear();
        m_gdRoverCurrentGrid = GridData.OffGrid;
    }

    public void InitializeGrid(Collider a_refCollider) { ResetGrid(); m_refColliderToCreateGridOn = a_refCollider; MakeGrid(); }

    public void MakeGrid()
    {
        m_lstNodes = new List<MarsNode>();
        if (m_refColliderToCreateGridOn == null) return;
        var b = m_refColliderToCreateGridOn.bounds;
        Vector3 c = b.center, e = b.extents;
        float sx = 2 * e.X / CellCountX, sy = 2 * e.Y / CellCountY, sz = 2 * e.Z / CellCountZ;
        int X = 0;
        // Counted by index rather than by accumulating floats, so every column and row is reached exactly once.
        for (int ix = 0; ix < CellCountX; ix++, X++)
        {
            float x = c.X - e.X + ix * sx;
            for (int iy = 0; iy < CellCountY; iy++)
            {
                float y = c.Y - e.Y + iy * sy;
                for (int Z = 0; Z < CellCountZ; Z++)
                {
                    float z = c.Z - e.Z + Z * sz;
                    var p = new Vector3(x + sx / 2, y + sy / 2 + e.Y, z + sz / 2);
                    if (!b.Contains(p)) continue;
                    var go = new GameObject(X + "," + Z, false, m_refColliderToCreateGridOn.transform);
                    go.transform.position = p;
                    go.transform.rotation = Quaternion.Identity;
                    var node = go.AddComponent<MarsNode>();
                    node.SetSizes(sx, sy, sz);
                    node.SetID(X, Z);
                    node.ShowGridGraphic();
                    m_lstNodes.Add(node);
                }
            }
        }
    }

    public MarsNode? GetNodeFromCoords(GridData a_gd)
    {
        foreach (var n in m_lstNodes) if (n != null && n.MatchName(a_gd)) return n;
        return null;
    }

    public Vector3 GetPosFromGridData(GridData a_gd) => GetNodeFromCoords(a_gd) is { } n ? n.GetWorldPosition() : Vector3.Zero;

    public void SetInitialPos(GridData a_gd) => m_gdRoverCurrentGrid = a_gd;
    public void SetCurrentGridTo(GridData a_gd) => m_gdRoverCurrentGrid = a_gd;

    public void SetEndPointAsDifferentColor(GridData? a_gd)
    {
        if (a_gd != null && GetNodeFromCoords(a_gd) is { } n && m_refEndNodeMaterial != null) n.SetAsFinalDestination(m_refEndNodeMaterial);
    }

    public bool IsOnBoard(GridData a_gd) => a_gd.XGridNumber >= 0 && a_gd.XGridNumber < CellCountX && a_gd.ZGridNumber >= 0 && a_gd.ZGridNumber < CellCountZ;

    /// <summary>The cell next to <paramref name="a_gdFrom"/> in a heading, or the off-grid cell past the edge.</summary>
    public GridData Next(GridData a_gdFrom, MarsCodingRoverOrientation a_eOrientation)
    {
        int x = a_gdFrom.XGridNumber, z = a_gdFrom.ZGridNumber;
        var n = a_eOrientation switch
        {
            MarsCodingRoverOrientation.Up => new GridData(x, z + 1),
            MarsCodingRoverOrientation.Down => new GridData(x, z - 1),
            MarsCodingRoverOrientation.Left => new GridData(x - 1, z),
            _ => new GridData(x + 1, z),
        };
        return IsOnBoard(n) ? n : GridData.OffGrid;
    }

    static MarsCodingRoverOrientation Opposite(MarsCodingRoverOrientation o) => o switch
    {
        MarsCodingRoverOrientation.Up => MarsCodingRoverOrientation.Down,
        MarsCodingRoverOrientation.Down => MarsCodingRoverOrientation.Up,
        MarsCodingRoverOrientation.Left => MarsCodingRoverOrientation.Right,
        _ => MarsCodingRoverOrientation.Left,
    };

    public GridData GetNextGridDataFromOrientation(MarsCodingRoverOrientation a_eOrientation) => Next(m_gdRoverCurrentGrid, a_eOrientation);
    public GridData GetPreviousGridDataFromOrientation(MarsCodingRoverOrientation a_eOrientation) => Next(m_gdRoverCurrentGrid, Opposite(a_eOrientation));

    public GridData GetNextGridDataFromCommand(MarsCodingCommandType a_eCommand) => a_eCommand switch
    {
        MarsCodingCommandType.Forward => GetNextGridDataFromOrientation(RoverOrientation),
        MarsCodingCommandType.Backward => GetPreviousGridDataFromOrientation(RoverOrientation),
        _ => m_gdRoverCurrentGrid,
    };

    public GridData GetNextGridDataFromOrientationAndGridData(MarsCodingCommandType a_eCommand, MarsCodingRoverOrientation a_eOrientation, GridData a_gdFrom) =>
        a_gdFrom.XGridNumber < 0 ? GridData.OffGrid : Next(a_gdFrom, a_eOrientation);

    public static MarsCodingRoverOrientation GetOrientationToGoToBasedOnCommand(MarsCodingCommandType a_eCommand, MarsCodingRoverOrientation a_eCurrent)
    {
        bool right = a_eCommand == MarsCodingCommandType.TurnRight;
        if (!right && a_eCommand != MarsCodingCommandType.TurnLeft) return a_eCurrent;
        return a_eCurrent switch
        {
            MarsCodingRoverOrientation.Up => right ? MarsCodingRoverOrientation.Right : MarsCodingRoverOrientation.Left,
            MarsCodingRoverOrientation.Down => right ? MarsCodingRoverOrientation.Left : MarsCodingRoverOrientation.Right,
            MarsCodingRoverOrientation.Left => right ? MarsCodingRoverOrientation.Up : MarsCodingRoverOrientation.Down,
            _ => right ? MarsCodingRoverOrientation.Down : MarsCodingRoverOrientation.Up,
        };
    }

    public bool CheckIfCurrentGridMatchesAnyPoint(List<GridData> a_lstPoints)
    {
        foreach (var p in a_lstPoints) if (p.Matches(m_gdRoverCurrentGrid)) return true;
        return false;
    }

    /// <summary>Marks the tiles a list of single steps drives over, each turned to its heading; the last one brighter.</summary>
    public void HighlightTilesRoverWillTouch(List<MarsCodingCommand> a_lstSteps)
    {
        var cell = m_gdRoverCurrentGrid;
        var o = RoverOrientation;
        var order = new List<MarsNode>();
        var dirs = new Dictionary<MarsNode, MarsCodingRoverOrientation>();
        foreach (var step in a_lstSteps)
        {
            if (step.Command is MarsCodingCommandType.TurnLeft or MarsCodingCommandType.TurnRight)
                o = GetOrientationToGoToBasedOnCommand(step.Command, o);
            else if (step.Command == MarsCodingCommandType.Forward)
                cell = GetNextGridDataFromOrientationAndGridData(step.Command, o, cell);
            else continue;
            var node = GetNodeFromCoords(cell);
            if (node == null) continue;
            if (!dirs.ContainsKey(node)) order.Add(node);
            dirs[node] = o;
        }
        foreach (var n in m_lstNodes) if (n != null) n.RemoveHighlight();
        for (int i = 0; i < order.Count; i++) order[i].HighlightYourselfWithRotation(m_refUpOrientationImage, dirs[order[i]], i == order.Count - 1);
    }
}

/// <summary>One tile: its cell numbers, its graphic and, while a program is previewed, its arrow mark.</summary>
public sealed class MarsNode : Behaviour
{
    public float m_fCellSizeX, m_fCellSizeY, m_fCellSizeZ;
    public int m_iXCoord, m_iZCoord;
    public GameObject? m_refNodeGraphic;
    public GameObject? m_refHighlightGO;

    public void SetSizes(float x, float y, float z) { m_fCellSizeX = x; m_fCellSizeY = y; m_fCellSizeZ = z; }
    public void SetID(int x, int z) { m_iXCoord = x; m_iZCoord = z; }
    public bool MatchName(GridData a_gd) => a_gd.XGridNumber == m_iXCoord && a_gd.ZGridNumber == m_iZCoord;
    public Vector3 GetWorldPosition() => transform.position;

    public void ShowGridGraphic()
    {
        if (m_refNodeGraphic != null) return;
        var t = Resources.Load<Template>(MarsGridManager.MARS_CODING_NODE_GRAPHIC_PREFAB_NAME);
        if (t == null) return;
        m_refNodeGraphic = (GameObject)Instantiate(t, transform);
        m_refNodeGraphic.transform.localScale = new Vector3(m_fCellSizeX, m_fCellSizeZ, 1);
    }

    public void SetAsFinalDestination(Material a_refMaterial)
    {
        if (m_refNodeGraphic != null && m_refNodeGraphic.GetComponentInChildren<MeshRenderer>() is { } r) r.sharedMaterial = a_refMaterial;
    }

    public void HighlightYourselfWithRotation(Texture2D? a_refTexture, MarsCodingRoverOrientation a_eOrientation, bool a_bIsLast)
    {
        if (m_refHighlightGO == null)
        {
            var t = Resources.Load<Template>(MarsGridManager.MARS_CODING_NODE_HIGHLIGHT_PREFAB_NAME);
            if (t == null) return;
            m_refHighlightGO = (GameObject)Instantiate(t, transform);
        }
        float r = a_eOrientation switch
        {
            MarsCodingRoverOrientation.Up => 0, MarsCodingRoverOrientation.Down => 180, MarsCodingRoverOrientation.Left => 90, _ => -90,
        };
        m_refHighlightGO.transform.localRotation = Vec.Euler(new Vector3(90, 0, r));
        foreach (var mr in m_refHighlightGO.GetComponentsInChildren<MeshRenderer>(true))
        {
            var m = mr.material;
            if (m == null) continue;
            if (a_refTexture != null) m.mainTexture = a_refTexture;
            if (a_bIsLast) { m.SetColor("_EmissionColor", new Color(1f, 0.92156863f, 0.015686275f, 1f)); m.SetColor("_Color", new Color(1, 1, 1, 1)); }
            else m.SetColor("_Color", new Color(1, 1, 1, 0.5f));
        }
    }

    public void RemoveHighlight()
    {
        if (m_refHighlightGO != null) Destroy(m_refHighlightGO);
        m_refHighlightGO = null;
    }
}
