using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>
/// An arrow running along a six-point road whose legs go right, down, left, up and right (the direction of each leg
/// is fixed by the index of the point aimed at). After point 5 it jumps back to point 0 and aims at point 1.
/// </summary>
public partial class ArrowMove : Behaviour
{
    public enum Direction { Left = 0, Right = 1, Up = 2, Down = 3 }

    public int tarIndex = 1;
    public Direction dir = Direction.Right;
    public float speed = 49f;
    private Vector3 _target;

    /// <summary>Road points in the arrow's parent plane; the battle manager's road when none are given.</summary>
    public List<Vector3>? Roads;

    private List<Vector3>? Points => Roads ?? BattleManager.Instance?.Roads;

    protected override void Start() => Aim();

    private void Aim()
    {
        var pts = Points;
        if (pts == null || tarIndex < 0 || tarIndex >= pts.Count) return;
        _target = pts[tarIndex];
        switch (tarIndex)
        {
            case 1: dir = Direction.Right; Transform.Rotation = 0; break;
            case 2: dir = Direction.Down; Transform.Rotation = -90; break;
            case 3: dir = Direction.Left; Transform.Rotation = 180; break;
            case 4: dir = Direction.Up; Transform.Rotation = 90; break;
            case 5: dir = Direction.Right; Transform.Rotation = 0; break;
        }
    }

    protected override void Update()
    {
        var pts = Points;
        if (pts == null || pts.Count == 0) return;
        var step = speed * Time.deltaTime;
        var pos = Transform.LocalPosition;
        if (Vector3.Distance(pos, _target) < step)
        {
            Transform.LocalPosition = _target;
            if (tarIndex >= 5)
            {
                Transform.LocalPosition = pts[0];
                tarIndex = 1;
            }
            else tarIndex += 1;
            Aim();
            return;
        }
        switch (dir)
        {
            case Direction.Left: pos.X -= step; break;
            case Direction.Right: pos.X += step; break;
            case Direction.Up: pos.Y += step; break;
            case Direction.Down: pos.Y -= step; break;
        }
        Transform.LocalPosition = pos;
    }
}

public enum ConveyorBeltDirectionType { up = 0, down = 1, left = 2, right = 3, stop = 4 }

/// <summary>Scrolls a row of stripe images like a conveyor belt: a stripe that reaches the end starts again at the start.</summary>
public partial class ConveyorBelt : Behaviour
{
    public Transform? stratTrans;
    public Transform? EndTrans;
    public List<Transform> LineList = new();
    public ConveyorBeltDirectionType _CBDirectionType = ConveyorBeltDirectionType.right;
    public float speed = 46.2f;
    private readonly List<Transform> _scratch = new();

    protected override void Update()
    {
        if (stratTrans == null || EndTrans == null) return;
        var step = speed * Time.deltaTime;
        var end = EndTrans.Position;
        _scratch.Clear();
        _scratch.AddRange(LineList);
        foreach (var line in _scratch)
        {
            if (Vector3.Distance(line.Position, end) < step)
            {
                line.Position = stratTrans.Position;
                LineList.Remove(line);
                LineList.Add(line);
                continue;
            }
            var p = line.Position;
            switch (_CBDirectionType)
            {
                case ConveyorBeltDirectionType.up: p.Y += step; break;
                case ConveyorBeltDirectionType.down: p.Y -= step; break;
                case ConveyorBeltDirectionType.left: p.X -= step; break;
                case ConveyorBeltDirectionType.right: p.X += step; break;
            }
            line.Position = p;
        }
    }
}
