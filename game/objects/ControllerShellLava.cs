using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A lava shell of the launcher's pool. Its material fields are notes for the level designer; what it
/// does to the ball comes from its tag and its barrier component (a lava barrier that burns the ball).
/// </summary>
public sealed class ControllerShellLava : Component
{
    public TypeMaterials _TypeMaterial = TypeMaterials.Lava;
    public TypeMaterials[] _DestroyTypeMaterial = [];
    TypeMaterials[] _DeathTypeMaterials = [];
    public TypeMaterials _TypeMaterialsCollision;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Ball") Log.Info($"Lava shell touched by {other.GameObject.Name}");
    }
}
