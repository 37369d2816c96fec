using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A row of copies of one template (fence panels, posts, lamps, gravestones) from
/// <see cref="_from"/> towards <see cref="_to"/> every <see cref="_step"/> units, built as this
/// object's children when the level file loads; each copy keeps the template's own turn.
/// </summary>
public sealed class PropRow : Component, ISceneFileBuilt
{
    public string _template = "";
    public Vector3 _from, _to;
    public float _step = 4f;

    /// <summary>Most copies one row makes; a longer row is surely a mistyped step.</summary>
    const int MaxCopies = 1000;

    void ISceneFileBuilt.OnSceneFileLoad(SceneFileBuild build)
    {
        if (_template.Length == 0) { build.Error("_template", "name the template to place in a row"); return; }
        if (!(_step > 0)) { build.Error("_step", $"must be above 0, got {_step}"); return; }
        float length = Vector3.Distance(_from, _to);
        int count = (int)MathF.Floor(length / _step + 1e-3f) + 1;
        if (count > MaxCopies) { build.Error("_step", $"makes {count} copies over {length:0.#} units; at most {MaxCopies}"); return; }
        if (build.LoadTemplate(_template, "_template") is not { } template) return;
        var direction = length > 0 ? (_to - _from) / length : Vector3.Zero;
        for (int i = 0; i < count; i++)
        {
            var copy = build.AddCopy(template, name: $"{_template}{i}");
            copy.Transform.LocalPosition = _from + direction * (_step * i);
        }
    }
}
