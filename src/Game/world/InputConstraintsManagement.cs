using Sipario.Engine.Scene;

namespace Sipario.Game;

public sealed partial class Level
{
    /// <summary>
    /// An act's input-constraint requests: one global request and one request per requesting
    /// object, merged into the constraints that input management applies. While the picture fades
    /// everything is blocked.
    /// </summary>
    public sealed class InputConstraintsManagement
    {
        private readonly Level level;
        private readonly Dictionary<EngineObject, InputConstraints> requests = new(ReferenceEqualityComparer.Instance);
        private InputConstraints global = new(InputConstraints.ConstraintScopeEnum.InvokingObj);

        public InputConstraintsManagement(Level level) => this.level = level;

        /// <summary>The result of the last merge.</summary>
        public InputConstraints.ConstraintTypeEnum Applied { get; private set; }

        public InputConstraints GlobalRequest => global;

        public int RequesterCount => requests.Count;

        public bool HasRequest(EngineObject requestFrom) => requests.ContainsKey(requestFrom);

        public void AddRequest(EngineObject? requestFrom, InputConstraints constraints)
        {
            if (constraints.Scope == InputConstraints.ConstraintScopeEnum.Global)
            {
                global = constraints;
            }
            else if (requestFrom is null)
            {
                level.Runtime.Log.Warning("InputConstraints request without a requester ignored");
                return;
            }
            else
            {
                requests[requestFrom] = constraints;
            }

            level.Runtime.Log.Debug("<color=green>ADD/MODIFY</color> InputConstraints from: " + NameOf(requestFrom) + " " + requestFrom?.GetHashCode()
                + " (<color=green>" + constraints.Scope + "</color>) - " + VectorExtensions.GetString(constraints));
            Update();
        }

        public void RemoveRequester(EngineObject? requestFrom)
        {
            level.Runtime.Log.Debug("<color=green>REMOVE</color> InputConstraints from: " + NameOf(requestFrom) + " " + requestFrom?.GetHashCode());
            if (requestFrom is not null)
            {
                requests.Remove(requestFrom);
            }

            Update();
        }

        public void ClearRequesters()
        {
            requests.Clear();
            Update();
        }

        /// <summary>Merges the requests and hands the result to input management.</summary>
        public void Update()
        {
            // Requesters destroyed while holding a request are dropped first, so a forgotten
            // request never outlives its owner and the global request applies again at once.
            foreach (var dead in requests.Keys.Where(k => !k.IsLive()).ToList())
            {
                level.Runtime.Log.Error("NULL");
                requests.Remove(dead);
            }

            var bits = InputConstraints.ConstraintTypeEnum.None;
            if (level.Fader.IsFading)
            {
                bits = InputConstraints.All;
            }
            else if (requests.Count == 0)
            {
                bits = global.Get();
            }
            else
            {
                foreach (var request in requests.Values)
                {
                    bits |= request.Get();
                }
            }

            foreach (var pair in requests)
            {
                level.Runtime.Log.Debug(">>>>>" + NameOf(pair.Key) + " - " + pair.Value.Scope);
            }

            Applied = bits;
            Main.Instance?.InputManager?.SetAppliedConstraints(bits);
        }

        private static string NameOf(EngineObject? requester) => requester switch
        {
            SceneObject obj => obj.Name,
            Component component => component.Name,
            _ => "none",
        };
    }
}
