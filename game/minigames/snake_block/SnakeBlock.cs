using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Game;

/// <summary>
/// One crawling chain of blocks. Every physics step the head glides toward its waypoint and the tail slides after
/// its neighbour; once the head is a block step ahead it settles on its cell and the tail jumps to the front as the
/// new head. Only the head and the tail ever move; the blocks between them stay on their cells. Right after a jump
/// the head and the block behind it share a cell (the head glides out of it), so a snake of n blocks covers n − 1
/// cells. The snake crawls from the moment the map exists, in the intro as well, and stands still while a screen
/// change loads.
/// </summary>
public sealed class SnakeBlock : Component
{
    /// <summary>Distance the head (and the tail) moves per physics step, in world units.</summary>
    public float speed = 1f;
    /// <summary>Length of one block step in world units: the spacing at which blocks settle.</summary>
    public float distanceBlocks = 49f;
    /// <summary>Index in <see cref="listPointsTarget"/> of the waypoint the head heads for.</summary>
    public int idPointTarget;
    /// <summary>The blocks, head first, tail last; at least two. Reordered as the snake moves.</summary>
    public readonly List<Transform> listBlocks = new();
    /// <summary>The waypoints; the head visits them in order and goes back to the first after the last.</summary>
    public Transform[] listPointsTarget = Array.Empty<Transform>();

    /// <summary>Eyes and snout; follows the head, facing where it crawls.</summary>
    public Transform? tran_Face;
    /// <summary>Each block's look, in the same order as the blocks were made (not reordered).</summary>
    public readonly Dictionary<Transform, Transform> dicBlockLooks = new();
    /// <summary>Block steps taken since the map was built.</summary>
    public int amountSteps;

    private Vector3 _faceForward = Vector3.UnitZ;

    /// <summary>The head: the first block.</summary>
    public Transform? Head => listBlocks.Count > 0 ? listBlocks[0] : null;

    protected override void FixedUpdate()
    {
        var mm = SnakeBlock_Manager.ins;
        if (mm != null && mm.Host.isChangingForm) return;
        Crawl();
    }

    /// <summary>One physics step of motion (the step the component runs by itself).</summary>
    public void Crawl()
    {
        var blocks = listBlocks;
        var points = listPointsTarget;
        if (blocks.Count < 2 || points.Length == 0 || !(speed > 0f)) return;
        if ((uint)idPointTarget >= (uint)points.Length) idPointTarget = 0;
        var head = blocks[0];
        var tail = blocks[^1];

        // 1. Close enough to the waypoint: head for the next one (round the loop).
        var headPos = head.Position;
        if (Vector3.Distance(headPos, points[idPointTarget].Position) <= speed * 0.55f)
        {
            idPointTarget++;
            if (idPointTarget >= points.Length) idPointTarget = 0;
        }

        // 2. The head glides toward it.
        var goal = points[idPointTarget].Position;
        headPos = MoveTowards(headPos, goal, speed);
        head.Position = headPos;

        // 3. The tail slides after the block before it while the head is a block step away. A two-block snake's
        //    tail is also the block the head measures its step from: sliding it would keep the head forever short
        //    of a full step, so it waits on its cell and jumps.
        if (blocks.Count > 2 && Vector3.Distance(headPos, tail.Position) >= distanceBlocks)
            tail.Position = MoveTowards(tail.Position, blocks[^2].Position, speed);

        // 4. A block step done: the head settles on its cell and the tail jumps to the front.
        if (Vector3.Distance(headPos, blocks[1].Position) >= distanceBlocks)
        {
            var l = head.LocalPosition;
            head.LocalPosition = new Vector3(MathF.Round(l.X), MathF.Round(l.Y), MathF.Round(l.Z));
            // Same parent: the local pose is the world pose, and stays exactly on whole numbers.
            if (ReferenceEquals(tail.Parent, head.Parent)) tail.LocalPosition = head.LocalPosition;
            else tail.Position = head.Position;
            blocks.RemoveAt(blocks.Count - 1);
            blocks.Insert(0, tail);
            amountSteps++;
            RefreshLooks();
        }
        FollowFace();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        if (len <= step || len < 1e-6f) return to;
        return from + d / len * step;
    }

    /// <summary>The tail block tucks in a little so it never fights its neighbour's faces while it slides into it.</summary>
    public void RefreshLooks()
    {
        for (int i = 0; i < listBlocks.Count; i++)
        {
            if (!dicBlockLooks.TryGetValue(listBlocks[i], out var look)) continue;
            bool tail = i == listBlocks.Count - 1 && i > 0;
            look.LocalScale = tail ? new Vector3(0.86f, 0.94f, 0.86f) : Vector3.One;
        }
    }

    /// <summary>Puts the face on the head, turned along the way it crawls.</summary>
    public void FollowFace()
    {
        var face = tran_Face;
        var head = Head;
        if (face == null || head == null) return;
        face.LocalPosition = head.LocalPosition;
        if (listPointsTarget.Length > 0 && (uint)idPointTarget < (uint)listPointsTarget.Length)
        {
            var d = listPointsTarget[idPointTarget].LocalPosition - head.LocalPosition;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-4f)
            {
                d = Vector3.Normalize(d);
                // Turn smoothly at the corners rather than snapping round.
                _faceForward = Vector3.Normalize(Vector3.Lerp(_faceForward, d, 0.2f) + d * 1e-3f);
            }
        }
        face.LocalRotation = MathUtil.LookRotation(_faceForward);
    }
}
