namespace Vantor.Tests.Support;

/// <summary>The SDK binding over the desktop stand-in that also keeps the milestone ids it reported, oldest first.</summary>
public class RecordingSdk : SDKImpl
{
    readonly List<string> mReports = new();

    public IReadOnlyList<string> Reports
    {
        get
        {
            lock (mReports)
                return mReports.ToList();
        }
    }

    public override void BeforeEnterReport(string id, string serverid, string roleid)
    {
        lock (mReports)
            mReports.Add(id);
        base.BeforeEnterReport(id, serverid, roleid);
    }
}
