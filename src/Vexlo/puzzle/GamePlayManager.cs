using Vexlo.Engine;

namespace Vexlo;

/// <summary>Controller of the game scene (object "ScriptMnager").</summary>
public partial class GamePlayManager : Component
{
}
