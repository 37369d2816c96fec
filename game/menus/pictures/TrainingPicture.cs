using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Shows one of the training pictures on the <see cref="Image"/> of its object.</summary>
public sealed class TrainingPicture : Component
{
    public TrainingPictureKind _Picture;

    protected override void Awake()
    {
        if (GetComponent<Image>() is { } image) image.Texture = TrainingPictures.Get(_Picture);
    }
}
