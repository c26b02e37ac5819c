/*
 * Walks the zones, the progress component and the standalone group holders of a scene and reports
 * content mistakes to the log, returning nothing. Run finds the group sets and hands each to
 * Check, which passes the TRUE and FALSE lists of every group to CheckBlenders and CheckEvents. It
 * is not purely a reader: zone groups are initialised first, because an event counts as bound only
 * once its invocation data exists.
 */
using Sipario.Engine.Scene;
using Sipario.Game.Scripting.Events;

namespace Sipario.Game;

/// <summary>
/// Checks the arrangement groups of a loaded scene: every blender has a target and every event
/// key binds on its list's target object. Each problem is one content error line naming the
/// scene file and the object.
/// </summary>
public static class ArrangementContentCheck
{
    public static void Run(Scene scene)
    {
        var file = scene.SourceFile ?? scene.Name;
        foreach (var zone in scene.GetComponentsInScene<Zone>())
        {
            // Zones initialise their groups with their level; do it here so bindings can be checked.
            zone.ProgressArrangementManager?.Init(zone.Owner);
            Check(zone.ProgressArrangementManager, zone.Owner, file, "ProgressArrangementManager");
        }

        foreach (var progress in scene.GetComponentsInScene<GameProgressManagement>())
        {
            // No Init is called for this set or the holders below, so events still unbound when
            // Run is called are reported.
            Check(progress.ProgressArrangementManager, progress.Owner, file, "ProgressArrangementManager");
        }

        foreach (var holder in scene.GetComponentsInScene<ProgressArrangementGroups>())
        {
            Check(holder.ProgressArrangementManager, holder.Owner, file, "ProgressArrangementGroups");
        }
    }

    private static void Check(GameProgressManagement.ProgressArrangementManagement? set, SceneObject owner, string file, string setting)
    {
        if (set is null)
        {
            return;
        }

        for (var g = 0; g < set.Groups.Length; g++)
        {
            var group = set.Groups[g];
            if (group is null)
            {
                // Skipping keeps g equal to the position in the authored array, so the logged
                // index can be looked up directly.
                continue;
            }

            var where = $"{setting}.Groups[{g}]";
            CheckBlenders(group.TRUE_TransformBlenders, owner, file, $"{where}.TRUE_TransformBlenders");
            CheckBlenders(group.FALSE_TransformBlenders, owner, file, $"{where}.FALSE_TransformBlenders");
            CheckEvents(group.TRUE_EzEvents, owner, file, $"{where}.TRUE_EzEvents");
            CheckEvents(group.FALSE_EzEvents, owner, file, $"{where}.FALSE_EzEvents");
        }
    }

    private static void CheckBlenders(Scripting.Blender.TimelineTransformBlenderContainer? list, SceneObject owner, string file, string where)
    {
        var blenders = list?.Blenders ?? Array.Empty<Scripting.Blender.TimelineTransformBlender>();
        for (var i = 0; i < blenders.Length; i++)
        {
            // Empty entries and disabled blenders are passed over; only an enabled one without a
            // target is reported.
            if (blenders[i] is { IsEnabled: true, TargetTransform: null })
            {
                owner.Runtime.Log.ContentError(file, owner.Path, $"{where}.Blenders[{i}]: the blender has no Target: it does nothing");
            }
        }
    }

    private static void CheckEvents(TimelineEzEventsContainer? list, SceneObject owner, string file, string where)
    {
        var events = list?.Events ?? Array.Empty<EzEvent>();
        for (var e = 0; e < events.Length; e++)
        {
            var ev = events[e];
            // An event has three method slots, and each is judged separately, so one event can
            // give up to three error lines.
            for (var m = 0; m < 3; m++)
            {
                // A missing event, or a configuration array of any length but 3, yields no key and
                // is skipped without a report.
                var key = ev?.MethodConfigurations is { Length: 3 } slots ? slots[m]?.HandlerKey : null;
                // A slot with no key asks for no call, and one with invocation data is bound. Past
                // the first test ev and its array cannot be null, since a key was read through
                // them.
                if (string.IsNullOrEmpty(key) || ev!.MethodConfigurations[m].InvocationData.HasData())
                {
                    continue;
                }

                // The path is read only from a live target; a line may then read
                // ProgressArrangementManager.Groups[2].TRUE_EzEvents.Events[0] slot 1, ending in
                // "no object" when there is none.
                var target = list!.TargetGameObject.IsLive() ? list.TargetGameObject!.Path : "no object";
                owner.Runtime.Log.ContentError(file, owner.Path, $"{where}.Events[{e}] slot {m}: '{key}' does not bind on {target} (first component only: {ev.ShowFirstComponentOnly}, base methods: {ev.ShowBaseMethods})");
            }
        }
    }
}
