using Sugarworks.Platform;

namespace Sugarworks.Goods;

/// <summary>Base of every good that is carried, piled, processed or sold; the kind is told by its subclass.</summary>
public abstract class Collectable_ : Behaviour
{
}
