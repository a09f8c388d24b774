namespace Norvale;

/// <summary>
/// Result codes of the game server. Codes travel as plain integers: a value need not be one of these names
/// (the nickname check answers -3, for one), so callers compare numbers.
/// </summary>
public enum ResultCode
{
    Success_Create = 2,
    Success = 1,
    Failed_Renewal = 0,
    Failed_Save = -1,
    Failed_NoData = -2,
    Failed_Filter = -2,
    Failed_Param = -9,
    Failed_Ben = -11,
    Failed_Out = -19,
    Failed_Auth = -21,
    Failed_Call = -91,
    Error_Server = -99,
    Error_RequestFailed = -999,
    Error_NotPost = -9999,
}
