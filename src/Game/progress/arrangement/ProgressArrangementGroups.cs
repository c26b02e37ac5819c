using Sipario.Engine.Scene;

namespace Sipario.Game;

/// <summary>
/// A scene object carrying a set of arrangement groups. Under a zone its groups join the zone's
/// own; under the progress object they join the global ones. Event lists without a target call
/// the commands of the nearest command target above (the zone or the progress object).
/// </summary>
public sealed class ProgressArrangementGroups : Component, IProgressArrangement
{
    public GameProgressManagement.ProgressArrangementManagement ProgressArrangementManager { get; set; } = new();

    public void Evaluate(bool force) => ProgressArrangementManager.Evaluate(force);

    protected override void OnCreated()
    {
        ProgressArrangementManager ??= new();
        ProgressArrangementManager.Init(Owner.GetComponentInParent<CommandsDispatching>()?.Owner ?? Owner);
    }
}
