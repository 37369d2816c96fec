namespace Rollmorph.Engine;

/// <summary>An entry of a <see cref="Dropdown"/>: its text and its picture (an icon, or a texture made by code).</summary>
public sealed record DropdownOption(string Text, IconId Icon = default, Texture? Texture = null)
{
    public bool HasPicture => !Icon.IsNone || Texture is not null;
}
