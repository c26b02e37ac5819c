namespace Sipario.Game;

/// <summary>A set of arrangement groups that enables, disables and moves scene objects by the progress.</summary>
public interface IProgressArrangement
{
    /// <summary>Re-applies the groups; <paramref name="force"/> applies them even when nothing changed.</summary>
    void Evaluate(bool force);
}
