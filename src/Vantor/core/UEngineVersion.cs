/*
 * Numbers the engine versions in steps of one from 10001, with eEV_Version holding the highest
 * value.
 */
namespace Vantor;

public enum UEngineVersion
{
    eEV_Base = 10001,
    /// <summary>
    /// Only the first value is written out; the rest count up, so a name inserted midway shifts
    /// those after it.
    /// </summary>
    eEV_Version10002 = 10002, eEV_Version10003, eEV_Version10004, eEV_Version10005, eEV_Version10006,
    eEV_Version10007, eEV_Version10008, eEV_Version10009, eEV_Version10010, eEV_Version10011,
    eEV_Version10012, eEV_Version10013, eEV_Version10014, eEV_Version10015, eEV_Version10016,
    eEV_Version10017, eEV_Version10018, eEV_Version10019, eEV_Version10020, eEV_Version10021,
    eEV_Version10022, eEV_Version10023, eEV_Version10024, eEV_Version10025, eEV_Version10026,
    eEV_Version10027, eEV_Version10028, eEV_Version10029, eEV_Version10030, eEV_Version10031,
    eEV_Version10032, eEV_Version10033, eEV_Version10034, eEV_Version10035,
    eEV_Version = 10036,
}
