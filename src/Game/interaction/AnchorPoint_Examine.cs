namespace Sipario.Game;

/// <summary>An object to look at; its event lists start the examination.</summary>
public class AnchorPoint_Examine : AnchorPointInteractible
{
}
