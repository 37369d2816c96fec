using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A bridge that collapses under heavy balls: a ball of a listed material rolling onto its deck
/// (a trigger over the deck) sets the bridge's state machine parameter "Destroy", whose clip drops the planks.
/// </summary>
public sealed class ControllerBridge : Component, ISceneDataCheck
{
    /// <summary>Ball materials under which the bridge collapses.</summary>
    public List<TypeMaterials> _DeathTypeMaterials = new();

    Animator? _animator;

    public const string DestroyParameter = "Destroy";

    public string? CheckSceneData()
    {
        if (GameObject.GetComponent<Animator>() is not { } animator) return "a bridge needs an Animator on its object (its collapse)";
        if (!animator.HasParameter(DestroyParameter)) return $"the bridge's Animator has no parameter \"{DestroyParameter}\" to start its collapse";
        if (!HasTrigger()) return "a bridge needs a trigger collider over its deck, on its own object";
        return null;
    }

    bool HasTrigger()
    {
        foreach (var c in GameObject.Components)
            if (c is Collider { IsTrigger: true }) return true;
        return false;
    }

    protected override void Start() => _animator = GameObject.GetComponent<Animator>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball" || ControllerBall._ControllerBall is not { } ball) return;
        var m = ball._TypeMaterial;
        if (!GivesWayUnder(m) || _animator is null) return;
        if (!_animator.GetBool(DestroyParameter)) Log.Info($"Bridge '{Name}' gives way under a {m} ball");
        _animator.SetBool(DestroyParameter, true);
    }

    /// <summary>Whether a ball of this material sets off the collapse (the help pages read the same rule).</summary>
    public bool GivesWayUnder(TypeMaterials ball)
    {
        for (int i = 0; i < _DeathTypeMaterials.Count; i++)
            if (_DeathTypeMaterials[i] == ball) return true;
        return false;
    }

    /// <summary>Whether the collapse has been set off.</summary>
    public bool Collapsing => _animator is not null && _animator.GetBool(DestroyParameter);
}
