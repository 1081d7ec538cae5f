using Gobble.Engine.Rendering;
using Gobble.Engine.Scenes;

namespace Gobble.Models;

/// <summary>
/// Sits on a character model's root beside its skinned renderer and animator: the two builds of its mesh, one as
/// a stage character is seen (twice the model's size, with the outline) and a coarser one for the small followers.
/// </summary>
public sealed class CharacterModel : Component
{
    public Mesh stageMesh = null!;
    public Mesh followerMesh = null!;
    public SkinnedMeshRenderer skin = null!;
    public Animator animator = null!;

    /// <summary>As a character on a stage: the shared body material, then the outline.</summary>
    public void DressForStage(Material? outline)
    {
        skin.mesh = stageMesh;
        skin.sharedMaterials = outline == null ? new[] { CharacterLibrary.material } : new[] { CharacterLibrary.material, outline };
    }

    /// <summary>As a follower: the body material only, and the coarse mesh.</summary>
    public void DressAsFollower()
    {
        skin.mesh = followerMesh;
        skin.sharedMaterial = CharacterLibrary.material;
    }
}
