namespace Vexlo.Protocol;

/// <summary>
/// Result codes of the game server, and the two the client makes itself for answers it never got. Codes travel
/// as plain integers and a client must cope with numbers it does not know, so callers compare numbers.
/// </summary>
public enum ResultCode
{
    Success_Create = 2,
    Success = 1,
    /// <summary>An answer without a code.</summary>
    Failed_Renewal = 0,
    Failed_Save = -1,
    Failed_NoData = -2,
    Failed_Filter = -2,
    /// <summary>The nickname check's answer for a refused name.</summary>
    Failed_Forbidden = -3,
    Failed_Param = -9,
    Failed_Ben = -11,
    Failed_Out = -19,
    Failed_Auth = -21,
    /// <summary>Too many calls; try again in the next window.</summary>
    Failed_Call = -91,
    Error_Server = -99,
    /// <summary>Client only: the request could not be sent or timed out.</summary>
    Error_RequestFailed = -999,
    /// <summary>Client only: no answer, an error status, or a body that is no JSON object.</summary>
    Error_NotPost = -9999,
}
