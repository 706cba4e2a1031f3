using System.Collections;
using PocketParty.Engine.Core;
using PocketParty.Engine.Rendering;
using PocketParty.Engine.Sequences;

namespace PocketParty.Game;

/// <summary>
/// One food piece of the snake arena: free (no owner, the map's base colour) or a segment of a character's tail
/// (the owner's colour). A character touching a free piece takes it; touching a piece of someone else's tail kills
/// it unless it is protected. The piece's touch volume is a sphere of <see cref="radius"/> above its position,
/// tested by <see cref="Slither_Map.CheckTouches"/> every physics step; all pieces are drawn together by
/// <see cref="Slither_FoodBatch"/>.
/// </summary>
public sealed class Slither_Food : Component
{
    /// <summary>Radius of the touch volume and of the drawn sweet.</summary>
    public const float radius = 2.8f;
    /// <summary>Seconds (real time) a taken piece glides before it sits on its tail slot.</summary>
    public const float timeGlide = 1f;

    /// <summary>Number used only in the scene-object name.</summary>
    public int id;
    /// <summary>The colour this piece is drawn in: the base colour while free, the owner's while taken.</summary>
    public Material mesh = new("Food");
    /// <summary>The owner; null while free.</summary>
    public Character? myChar;
    /// <summary>False while a taken piece still glides to its slot; true once it sits on it.</summary>
    public bool isMoveFollowChar;
    /// <summary>How the piece looks.</summary>
    public Slither_FoodShape shape;
    /// <summary>The arena it belongs to.</summary>
    public Slither_Map? map;

    /// <summary>Characters (bit = list index) whose bodies overlapped the volume at the last check.</summary>
    internal int touching;
    /// <summary>Slot in the draw batch of its shape; -1 until it has one.</summary>
    internal int batchSlot = -1;

    private Coroutine? _countTime;

    // One wait shared by every piece: the runner reads the seconds when a wait starts.
    private static readonly WaitForSecondsRealtime WaitGlide = new(timeGlide);

    /// <summary>A character's body entered the volume.</summary>
    public void OnTouch(Character character)
    {
        if (character == null || !character.isAlive) return;
        if (myChar == null)
        {
            character.OnTriggerEnter_Food(this);
            return;
        }
        if (myChar.idChar != character.idChar && character.timeUndying < 0f)
            character.OnTriggerEnter_Die(ColliderKillChar.Smash);
    }

    /// <summary>Joins the character's tail.</summary>
    public void ConnectToChar(Character character)
    {
        if (character == null) return;
        myChar = character;
        GameObject.Name = "Food (" + id + ")_" + character.listFoods.Count;
        mesh.Color = ModelChar.PaletteColor(character.modelChar?.idColor ?? 0);
        character.listFoods.Add(this);
        map?.listFood_NotUsed.Remove(this);
        // A glide left over from an earlier owner must not end this one early.
        if (_countTime != null) StopCoroutine(_countTime);
        isMoveFollowChar = false;
        _countTime = StartCoroutine(CountTime());
    }

    /// <summary>After the glide the piece sits exactly on its slot.</summary>
    private IEnumerator CountTime()
    {
        yield return WaitGlide;
        isMoveFollowChar = true;
        _countTime = null;
    }

    /// <summary>Becomes free again where it lies (it stays active and can be taken at once).</summary>
    public void DisconnectToChar()
    {
        if (_countTime != null)
        {
            StopCoroutine(_countTime);
            _countTime = null;
        }
        isMoveFollowChar = false;
        myChar = null;
        if (map != null) mesh.Color = map.colorFoodBase;
        GameObject.Name = Slither_Map.FoodName(id);
        map?.listFood_NotUsed.Add(this);
    }
}
