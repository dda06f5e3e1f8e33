using Sugarworks.Goods;
using Sugarworks.Platform;

namespace Sugarworks.Production;

/// <summary>
/// A candy machine's fields, so the helpers can be built against them; the production routine
/// arrives with the machine's own work and replaces this file.
/// </summary>
public sealed class Machine_ : Behaviour
{
    public Product_ product = null!;
    public Shelf_ inShelf = null!;
    public Shelf_ outShelf = null!;
    public int productsPerIngredient;
    public SceneObject piston = null!;
    public MeshRenderer conveyourRenderer = null!;
    public Transform productStartPoint = null!;
    public Transform productEndPoint = null!;
    public Transform currentBox = null!;
    public Material conveyourMaterial = null!;
    public AudioSource? audioSource;
}
