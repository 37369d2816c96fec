using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The stars smashed barriers drop. A few are made from the star pickup template in the level's first
/// frame, once everything its start makes is in the world, and switched off, so a drop in play makes
/// nothing new: it takes a star that is off (one picked up switches itself off), else the one dropped
/// longest ago, which the ball has left far behind.
/// </summary>
public partial class ControllerGame
{
    /// <summary>Stars made for drops: a drop comes 5 times in 100 smashes, so more than a few are hardly ever out at once.</summary>
    public const int DroppedStarsAhead = 4;

    GameObject[] _droppedStars = [];
    /// <summary>The drop count at each star's last drop, so the oldest drop is known.</summary>
    long[] _droppedAt = [];
    long _drops;
    bool _droppedStarsMade;

    void MakeDroppedStars()
    {
        _droppedStarsMade = true;
        if (_templateBonusStar is not { } template) return;
        _droppedStars = new GameObject[DroppedStarsAhead];
        _droppedAt = new long[DroppedStarsAhead];
        for (int i = 0; i < _droppedStars.Length; i++)
        {
            var star = Runtime.Instantiate(template, Vector3.Zero, template.Root.Transform.Rotation);
            star.SetActive(false);
            // A still body of its own: switched off, the physics keeps its body and shapes for the next drop,
            // where a collider without one would be built again each time it is switched on.
            var body = star.AddComponent<RigidBody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            if (star.GetComponent<ControllerAddBonus>() is { } bonus) bonus.ReturnsToPool = true;
            _droppedStars[i] = star;
        }
        // Their bodies and shapes are made now, with room for all of them on at once.
        GameObject.Prewarm(_droppedStars);
    }

    /// <summary>A star pickup at the world position, with the template's rotation.</summary>
    public void CreateBonus(Vector3 _position)
    {
        if (_templateBonusStar is not { } template) return;
        if (FreeDroppedStar() is not { } star)
        {
            // No star made ahead (a drop before the level's first frame): make one.
            Runtime.Instantiate(template, _position, template.Root.Transform.Rotation);
            return;
        }
        star.SetActive(false);   // one still out is taken back from where it lay
        star.Transform.Position = _position;
        star.Transform.Rotation = template.Root.Transform.Rotation;
        star.SetActive(true);
    }

    GameObject? FreeDroppedStar()
    {
        int taken = -1;
        long oldestDrop = long.MaxValue;
        for (int i = 0; i < _droppedStars.Length; i++)
        {
            var star = _droppedStars[i];
            if (star.IsDestroyed) continue;
            // One that is off (never dropped, or picked up) first, else the drop longest ago.
            long drop = star.ActiveSelf ? _droppedAt[i] : long.MinValue;
            if (drop >= oldestDrop) continue;
            oldestDrop = drop;
            taken = i;
        }
        if (taken < 0) return null;
        _droppedAt[taken] = ++_drops;
        return _droppedStars[taken];
    }
}
