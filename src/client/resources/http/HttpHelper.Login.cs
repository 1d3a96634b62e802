using System.Text.Json;
using Lanes.Client;
using Lanes.Scripting;

namespace Engine;

// The login-server list and its waiting queue. Both requests are repeated until they are answered, and both answers
// are short texts, held to the floor rate of the outside services: a server that sends a byte now and then would
// otherwise hold the login for good, since the request is only made again once it has failed.
public sealed partial class HttpHelper
{
    private LuaFunction? getServerIPCB;
    private LuaFunction? waitingCB;
    private LuaFunction? maintenanceCB;
    private LuaFunction? GetQueueTicket;

    public string queueIP { get; private set; } = "";

    public string queuePort { get; private set; } = "";

    /// <param name="cb">Called when a login server has been chosen.</param>
    /// <param name="queueCB">Called instead, with the queue's length, when players must wait.</param>
    /// <param name="fixCB">Called instead during maintenance.</param>
    /// <param name="passStr">The pass that the queue handed out, if any.</param>
    public void GetServerIP(LuaFunction? cb, LuaFunction? queueCB, LuaFunction? fixCB, string? account, string? passStr)
    {
        (getServerIPCB, waitingCB, maintenanceCB) = (cb, queueCB, fixCB);
        string query = string.IsNullOrEmpty(passStr) ? "" : $"?account_id={Escape(account)}&passport={Escape(passStr)}";
        AskForShortText(
            GetUrl(eHttpEventType.HET_Login) + query,
            body =>
                Read(
                    "解析服务器地址数据报错{0}",
                    () => JsonReply.Parse(body) is { } json && OnServerList(json.Member("data"))
                ),
            error =>
            {
                Debuger.EditLogError("获取服务器地址失败：" + error);
                GetServerIP(cb, queueCB, fixCB, account, passStr);
            }
        );
    }

    /// <param name="cb">Gets the error code, the player's ticket, the ticket now entering, and the pass or nil.</param>
    public void GetQueuePos(LuaFunction? cb, string? account, string? token)
    {
        GetQueueTicket = cb;
        AskForShortText(
            $"http://{queueIP}:{queuePort}/check_ticket?account_id={Escape(account)}&token={Escape(token)}",
            body => Read("解析排队服数据报错{0}", () => JsonReply.Parse(body) is { } json && OnTicket(json)),
            error =>
            {
                Debuger.EditLogError("获取排队服地址失败：" + error);
                GetQueuePos(cb, account, token);
            }
        );
    }

    private static void AskForShortText(string url, OnGetResponse response, OnRequestError error) =>
        WebRequest.Instance.SendMessage(ServiceRequest.For(url), response, error);

    // A reader says whether it has dealt with the answer; one that cannot read its part has not.
    private static bool Read(string errorFormat, Func<bool> reader)
    {
        try
        {
            return reader();
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            Debuger.EditLogError(errorFormat, error.Message);
            return false;
        }
    }

    private bool OnServerList(JsonElement data) =>
        Read("解析系统维护信息失败：{0}", () => OnMaintenance(data))
        || Read("解析排队队列信息失败：{0}", () => OnQueue(data))
        || Read("解析服务器列表出错:{0}", () => OnServers(data));

    private bool OnMaintenance(JsonElement data)
    {
        if (JsonReply.MaintenanceSwitch(data) is null or 0)
            return false;

        maintenanceCB?.Invoke();
        return true;
    }

    private bool OnQueue(JsonElement data)
    {
        int length = data.Member("open_queue").AsInt();
        if (length <= 0 || waitingCB is null)
            return false;

        JsonElement queueServer = data.Member("server_list");
        (queueIP, queuePort) = (queueServer.Member("ip").AsText() ?? "", queueServer.Member("port").AsText() ?? "");
        waitingCB.Invoke(length);
        return true;
    }

    private bool OnServers(JsonElement data)
    {
        ChooseServerIP.Instance.DealServerIPList(data.Member("server_list"), getServerIPCB);
        return true;
    }

    private bool OnTicket(JsonElement ticket)
    {
        GetQueueTicket?.Invoke(
            ticket.Member("errCode").AsInt(),
            ticket.Member("ticket_id").AsInt(),
            ticket.Member("now_enter_id").AsInt(),
            ticket.Member("passport").AsText()
        );
        return true;
    }
}
