-- The connection to the battle server, from asking for a battle until its end.
--
-- The client reconnects by itself. Each new connection logs in with the same token and then asks again for what the
-- session lacks: a seat or, once the scene is ready, the battle's frames.

local Battles = require("GameLogic/Battles")
local Cursor = require("GameLogic/FightLogic/Cursor")
local Events = require("GameLogic/FightLogic/Events")
local Field = require("GameLogic/FightLogic/Field")
local Flow = require("Flow")
local Network = require("Network")
local Notice = require("Screens/Notice")
local Protocol = require("Online/Protocol")
local Replay = require("Online/Replay")
local Server = require("Online/Server")
local Sheets = require("Framework/Sheets")
local State = require("GameLogic/FightLogic/State")

local Session = {}

-- A snapshot that has not come this many seconds after it was asked for is asked for again, as many times as make
-- SNAPSHOT_ASKS asks on one connection; then the connection is made anew. The line may answer heartbeats and still
-- have lost the request.
local SNAPSHOT_WAIT_SECONDS = 5
local SNAPSHOT_ASKS = 3

-- A login that has not been welcomed, with the connection's key, this many seconds later is given up as a lost line
-- is, and the next connection logs in anew: a server may take the connection and never say a word, and before the
-- welcome no heartbeat finds out.
local WELCOME_WAIT_SECONDS = 10

-- Of a frame that ran long, only this much counts against the server: while the game was held, as by a connect that
-- blocks, a scene that loads or a window that was put away, it read nothing, and what came meanwhile is still unread.
local FRAME_COUNTED_SECONDS = 1

-- A battle whose report has come ends on it once no frame has come for this many seconds.
local REPORT_QUIET_SECONDS = 1

-- A refusal that came while the battle's frames played counts once no frame has come for this many seconds after it:
-- a server that plays on sends the next within a tenth of a second, one that has let the battle go sends none, and may
-- still answer the heartbeats. Twice the time in which unanswered heartbeats find a lost line (four missed, a second
-- each), so that a line that is gone is always found first, and the next connection asks anew.
local REFUSAL_QUIET_SECONDS = 10

-- A refusal of the ask of a rejoin counts once this many seconds have brought no report: a server that has let the
-- battle go may tell how it ended right after it refuses it.
local REJOIN_REFUSAL_QUIET_SECONDS = 1

-- Nil between sessions. It has the "token" and the "wish"; from the match on the "setup"; "unwelcomed", the seconds
-- since this connection's login until its welcome and its key; and these flags: isLoggedIn, on this connection;
-- awaitsKey, from a welcome that came before the key until the key, without which nothing can be asked for;
-- isInBattle, once the scene is ready; awaitsSnapshot, from the answer to a login in a running battle until the
-- server's state has replaced the scene, with the "asks" for it on this connection and the "waited" seconds since the
-- last; isRenewing, from giving those asks up until the next connection's login; hasReport, with the "report", and
-- hasEnded, in either order; after the report, "framesAtReport" and the "quiet" seconds since the last frame;
-- "refused", from a refusal while the frames play until a frame follows it, with its "frames" and "quiet" seconds;
-- and "rejoinRefused", from a refusal of the rejoin's ask until it counts, with its "quiet" seconds;
-- isRestoredOnLine, once a snapshot has rebuilt the scene since this connection's login; and isRemembered, once the
-- battle is kept to watch again.
local current

-- A session that ended while its battle's scene was loading: its "setup", and "tell", which shows the end once the
-- scene is there, since no part can be left for another while the game is on its way.
local gone

local network = {}
local on = {}

local function close()
    current = nil
    Client.NetworkMgr.Instance.isPlayerLogin = false
    Client.NetworkMgr.Instance:Disconnect()
    Notice:close()
end

local function abandon()
    close()
    Flow.toMenu()
end

-- The battle to watch again is kept once its end is told, whether or not the report follows: a server that is done
-- with the battle may never send it, and the line then holds until the player leaves.
local function remember(session)
    if not session.isRemembered then
        session.isRemembered = true
        Replay.remember(session.setup)
    end
end

local function finish()
    remember(current)
    close()
end

local function attend(setup)
    Protocol.send("Attend", { fight_id = setup.fightID, player_id = setup.playerID, uid = 0, player_fight_type = 0 })
end

local function ask()
    -- The server may name the key after its welcome.
    current.awaitsKey = not Client.NetworkMgr.Instance.HasKey
    if current.awaitsKey then
        return
    end
    current.unwelcomed = nil
    local wish, setup = current.wish, current.setup
    if not setup then
        Notice:show("searching", "cancel", close)
        Protocol.send("Join", {
            battle_id = wish.battleID,
            against_computer = wish.againstComputer,
            cards = wish.cards,
            spells = wish.spells,
            sciences = wish.sciences,
        })
    elseif current.isInBattle then
        -- Frames that an earlier connection left unplayed come before the welcome and still deal hands, but a battle
        -- that has frames is answered with a snapshot, and only that shows the server's battle. A server may send it
        -- by itself as the line comes back, before its welcome or its key: then it has answered already, and need not
        -- answer the ask again. A report that came before the welcome or the key has told the end: nothing is left to
        -- ask for, and the report ends the battle once the frames in hand have been played.
        local field = Client.BattleField.Instance
        current.awaitsSnapshot = field ~= nil and field.HasBegun and not current.isRestoredOnLine
        current.isRenewing, current.rejoinRefused = false, nil
        if current.hasReport then
            current.awaitsSnapshot = false
            return
        elseif current.awaitsSnapshot then
            current.asks, current.waited = 1, 0
            Notice:show("rejoining", "leave", abandon)
        elseif current.isRestoredOnLine then
            Notice:close()
        end
        attend(setup)
    end
end

-- Ends a session that has a seat, and tells the player how: at once, or once the battle's scene is there.
local function endsSeated(setup, tell)
    local isLoading = not current.isInBattle
    close()
    if isLoading then
        gone = { setup = setup, tell = tell }
    else
        tell()
    end
end

local DRAW = 3
local THREE_LANES = 3

-- The battle's end as its report tells it, for a battle whose scene has not shown it: a server that has finished the
-- battle while the player was away may answer the asks for it with the report alone. A report that names no side
-- leads to the menu.
local function concludeFromReport(report)
    if current then
        current.awaitsSnapshot = false
    end
    Notice:close()
    -- What the lost line left unplayed must not end the battle a second time.
    Client.BattleField.Instance.IsBattleEnd = true
    local winner = report.winner
    if winner ~= 1 and winner ~= 2 and winner ~= DRAW then
        print("The end report names no side: " .. tostring(winner))
        -- Its end is told all the same, and the battle is kept to watch again, as one that ended while it loaded is.
        if current then
            remember(current)
        end
        close()
        return Flow.toMenu(function()
            Notice:show("ended_away", "done")
        end)
    end

    -- The report's duration counts every frame, the prepare time's too, which the battle's clock does not; and a
    -- battle that runs out of rounds ends in the round after the last, which no clock shows.
    if report.duration then
        State.time = math.max(report.duration - Sheets.constant("BattleStartDelay"), 0)
    end
    if report.rounds then
        State.round = math.max(0, math.min(report.rounds, State.rules.battle.FinalRound))
    end
    for _, figures in ipairs(report.FightDataList or {}) do
        local counts = figures.fight_stat
        if figures.player_id == State.playerID and counts then
            State.kills, State.goldEarned = counts.kill_num or 0, counts.all_gold or 0
            State.breakouts[State.side] = counts.break_num or 0
        end
    end
    -- The end is heard as if a frame had told it, which finishes the session.
    State.endedAway = true
    State.finish(winner == DRAW and DRAW or 3 - winner)
end

local function refuse()
    local wasSeated = current.setup
    if wasSeated then
        endsSeated(wasSeated, function()
            Notice:show("battle_gone", "menu", Flow.toMenu)
        end)
    else
        close()
        Notice:show("refused", "done")
    end
end

function on.Welcome(welcome)
    -- One read from a line that is gone cannot be answered; the next line logs in anew.
    if not Client.NetworkMgr.Instance.IsConnected then
        return
    elseif current.isLoggedIn then
        -- A connection logs in once: answering again would ask for a second battle.
        return print("A second welcome on one connection is dropped.")
    elseif welcome.ret_code ~= 0 then
        return refuse()
    end
    current.isLoggedIn, Client.NetworkMgr.Instance.isPlayerLogin = true, true
    ask()
end

-- A seat on a lane that the battle does not have is nobody's: the player would command it, and every event that the
-- server tells the player's own seat would be dropped as another player's.
local function isSeatOf(setup)
    local lane = Field.laneOf(setup.playerID)
    if setup.threeLanes then
        return setup.playerID >= 0 and lane < THREE_LANES
    end
    return lane == Field.CENTRE_LANE
end

function on.Match(match)
    -- A session has one seat; a match that nothing asked for would take the player into another battle.
    if current.setup then
        local dropped = "A match to battle %d came in battle %d, and is dropped."
        return print(dropped:format(match.seat.fight_id, current.setup.fightID))
    end
    local wish = current.wish
    local setup = Battles.online(wish.name, wish.battleID, match.seat.fight_id, match.seat.player_id)
    if not isSeatOf(setup) then
        local refused = "The match gives no seat of battle %d: %d is no seat on its lanes. It is refused."
        print(refused:format(setup.fightID, setup.playerID))
        close()
        return Notice:show("no_seat", "done")
    end
    current.setup = setup
    current.setup.again = function()
        Session.join(wish)
    end
    Notice:close()
    Flow.toBattle(current.setup)
end

-- The records with which the battle began, of which a server may tell. Three lanes seat them by pairs from the top
-- lane, the left side's first, and each seat takes its record's role; a duel has no roles.
function on.NewFight(start)
    local setup = current.setup
    if not setup or start.fight_id ~= setup.fightID then
        local dropped = "The start of battle %d came in battle %s, and is dropped."
        return print(dropped:format(start.fight_id, tostring(setup and setup.fightID)))
    end
    if not setup.threeLanes then
        return
    end
    setup.roles = setup.roles or {}
    for index, record in ipairs(start.user_list) do
        local lane, side = (index - 1) // 2, (index - 1) % 2
        if lane < THREE_LANES then
            setup.roles[lane * 10 + side] = State.roleOf(record.player_type)
        end
    end
    State.changed()
end

-- A refusal answers the ask for a battle or for its frames. Once those play on this connection, nothing awaits an
-- answer: a refusal then, late or twice, would take the player out of a battle that the server still plays. It counts
-- only if no frame follows it.
function on.Refusal()
    local field = current.isInBattle and Client.BattleField.Instance
    if field and field.HasBegun and current.awaitsSnapshot then
        current.rejoinRefused = current.rejoinRefused or { quiet = 0 }
        return print(("The rejoin of battle %d is refused: its report may follow."):format(current.setup.fightID))
    elseif field and field.HasBegun then
        if not (current.hasEnded or current.hasReport) then
            current.refused = { frames = field.FramesTaken, quiet = 0 }
        end
        local held = "A refusal came while battle %d plays: it counts only if no frame follows."
        return print(held:format(current.setup.fightID))
    end
    refuse()
end

-- Whether a refusal that came while the frames played has outlasted them, and so has ended the session.
local function isRefusedBy(session, seconds)
    local refused = session.refused
    local field = Client.BattleField.Instance
    if not refused then
        return false
    elseif
        not field
        or not session.isLoggedIn
        or session.awaitsSnapshot
        or session.hasEnded
        or session.hasReport
        or field.FramesTaken ~= refused.frames
    then
        -- A frame has followed, or the battle or its line has moved on, and the next connection asks anew.
        session.refused = nil
        return false
    end
    refused.quiet = refused.quiet + math.min(seconds, FRAME_COUNTED_SECONDS)
    if refused.quiet < REFUSAL_QUIET_SECONDS then
        return false
    end
    local told = "No frame of battle %d has come %d seconds after its refusal: the server has let it go."
    print(told:format(session.setup.fightID, REFUSAL_QUIET_SECONDS))
    refuse()
    return true
end

-- Whether a refusal of the rejoin's ask has counted, and so has ended the session. A report that came meanwhile has
-- told the end, and a snapshot has shown a battle that goes on; a line lost meanwhile ends it at once (see
-- network:OnBeginReconnect).
local function isRejoinRefusedBy(session, seconds)
    local refused = session.rejoinRefused
    if not refused then
        return false
    elseif not session.awaitsSnapshot or session.hasReport then
        session.rejoinRefused = nil
        return false
    end
    -- A frame counts at the next, once what came during it has been read: the wait is as short as a frame that ran
    -- long counts, and that frame alone would use it up before the report that came meanwhile is heard.
    refused.quiet = refused.quiet + (refused.lastFrame or 0)
    refused.lastFrame = math.min(seconds, FRAME_COUNTED_SECONDS)
    if refused.quiet < REJOIN_REFUSAL_QUIET_SECONDS then
        return false
    end
    session.rejoinRefused = nil
    refuse()
    return true
end

-- Ends a session whose battle is over, by the frames that told its end or by its report, once its line is gone or is to
-- be heard no more: the end is told once, and nothing connects again. False when nothing has told the end.
local function endsOver()
    if current.hasEnded then
        finish()
    elseif current.hasReport and not current.isInBattle then
        -- The battle ended while its scene was loading: the report tells the end once the scene is there.
        local setup, report = current.setup, current.report
        endsSeated(setup, function()
            Replay.remember(setup)
            concludeFromReport(report)
        end)
    elseif current.hasReport and not Client.BattleField.Instance.HasPlayedAll then
        -- A server may close the line once it has sent the report, while the frames before it are still to be played:
        -- they tell the end as the player watches it, or, if they do not, the report does once they have been played.
        Client.NetworkMgr.Instance:Disconnect()
    elseif current.hasReport then
        concludeFromReport(current.report)
    else
        return false
    end
    return true
end

-- The account has logged in on another connection, which now plays. Coming back would only drive that one out.
function on.KickOutUser(kick)
    print("The account has logged in elsewhere; the server gives the reason " .. tostring(kick.reason))
    -- The frames that came before the kick are the server's, and may tell the end. A battle that is over keeps its
    -- result: the other connection plays another battle, and this one ends as on a lost line, with none after it.
    local session, field = current, current.isInBattle and Client.BattleField.Instance
    if field then
        field:PlayFramesTakenIn()
    end
    if session ~= current then
        return
    end
    session.isLoggedIn, Client.NetworkMgr.Instance.isPlayerLogin = false, false
    if endsOver() then
        return
    end
    local wasSeated = current.setup
    local function tell()
        Notice:show("elsewhere", "done")
    end
    if wasSeated then
        endsSeated(wasSeated, function()
            Flow.toMenu(tell)
        end)
    else
        close()
        tell()
    end
end

function on.Report(report)
    -- Like a snapshot, a report of another battle says nothing of this one.
    local setup = current.setup
    if not setup or report.fight_id ~= setup.fightID then
        local fightID = setup and setup.fightID
        print(("A report of battle %d came in battle %s, and is dropped."):format(report.fight_id, tostring(fightID)))
        return
    elseif current.hasReport then
        -- The first report tells the end, as the first end of the frames does: one that differs would change it by
        -- whether it came while the snapshot was awaited, which ends the battle on the first at once.
        return print(("A second report of battle %d is dropped: the first tells its end."):format(report.fight_id))
    end
    current.hasReport, current.report = true, report
    if current.hasEnded then
        finish()
    elseif current.awaitsSnapshot then
        concludeFromReport(report)
    end
end

-- What an earlier connection left unread comes before the welcome. A kick counts whenever it comes, and so does a
-- report: it names its battle, whose end it tells on any line, and a server may send it with the battle's state as the
-- line comes back, before its welcome. A message that cannot be read costs the connection, as a damaged battle message
-- does: what it told is lost, and only the next connection asks for it again.
function network:HandleNetPacket(id, body)
    local isRead, name, message = pcall(Protocol.read, id, body)
    if not isRead then
        Client.NetworkMgr.Instance:DropConnection()
        error(name, 0)
    end
    if not name then
        -- Not the session's, such as the answer to a command of the GM line: the scripts' other replies hear it.
        return Network:HandleNetPacket(id, body)
    elseif current and (current.isLoggedIn or name == "Welcome" or name == "KickOutUser" or name == "Report") then
        on[name](message)
    end
end

function network:OnConnectSuccess()
    current.unwelcomed, current.isRestoredOnLine = 0, false
    Protocol.send("Login", { token = current.token })
end

network.OnReconnectSuccess = network.OnConnectSuccess

function network:OnBeginReconnect()
    if not current then
        return
    end
    current.isLoggedIn, current.unwelcomed, current.awaitsKey, current.isRestoredOnLine = false, nil, false, nil
    Client.NetworkMgr.Instance.isPlayerLogin = false
    if endsOver() then
        return
    elseif current.rejoinRefused and current.awaitsSnapshot then
        -- The line delivered all it had after the refusal, and no report among it: a server that has let the battle go
        -- may hang up once it has said so, and the next connection would only be refused again.
        refuse()
    elseif current.isInBattle then
        Cursor.clear()
        Notice:show(current.isRenewing and "rejoining_anew" or "reconnecting", "leave", abandon)
    elseif not current.setup then
        Notice:show("unreachable", "cancel", close)
    end
end

-- The wish is a set-up without a seat, and may have "againstComputer".
function Session.join(wish)
    current = { wish = wish, token = ("%016x%016x"):format(math.random(0), math.random(0)) }
    Notice:show("connecting", "cancel", close)
    Client.MsgProcessor.Instance:RegistLuaEventFun(network)
    Client.GameIPAddress.gameSocketIP, Client.GameIPAddress.gameSocketPort = Server.address()
    Client.NetworkMgr.Instance:Connect()
end

-- The scene of a battle is ready for its frames.
function Session.enter(setup)
    if gone and gone.setup == setup then
        local tell = gone.tell
        gone = nil
        return tell()
    elseif not current or current.setup ~= setup then
        return
    end
    local session = current
    session.isInBattle = true

    -- The first frame deals the hand. After a login in a running battle, only the snapshot's scene ends the wait.
    Events.on(Events.Hand, function()
        if session == current and session.isLoggedIn and not session.awaitsSnapshot then
            Notice:close()
        end
    end)
    Events.on(Events.Restored, function()
        session.awaitsSnapshot = false
        if session.isRestoredOnLine == false then
            session.isRestoredOnLine = true
        end
        if session == current and session.isLoggedIn then
            Notice:close()
        end
    end)
    -- An end that names no side leads to the menu, which closes the session; its battle is there to watch all the same.
    Events.on(Events.EndedUnnamed, function()
        if session == current then
            remember(session)
        end
    end)
    Events.on(Events.Ended, function()
        session.hasEnded = true
        if session == current then
            remember(session)
        end
        -- Frames that a lost line delivered may tell the end after the loss, or while the next line awaits its
        -- snapshot: they are the server's, and nothing is left to ask for. A live line may still bring the report.
        local isAway = not session.isLoggedIn or session.awaitsSnapshot
        if session == current and (session.hasReport or isAway) then
            finish()
        end
    end)

    if not session.isLoggedIn then
        return Notice:show("reconnecting", "leave", abandon)
    elseif not session.wish.againstComputer then
        Notice:show("rival_loading", "leave", abandon)
    end
    ask()
end

-- Every frame, on the menu as in a battle.
function Session.update(seconds)
    local session = current
    if session and session.awaitsKey and Client.NetworkMgr.Instance.HasKey then
        ask()
    end
    if session and (isRefusedBy(session, seconds) or isRejoinRefusedBy(session, seconds)) then
        return
    end
    if session and session.unwelcomed then
        session.unwelcomed = session.unwelcomed + math.min(seconds, FRAME_COUNTED_SECONDS)
        if session.unwelcomed >= WELCOME_WAIT_SECONDS then
            print(("No welcome %d seconds after the login: the connection is given up."):format(WELCOME_WAIT_SECONDS))
            session.unwelcomed = nil
            Client.NetworkMgr.Instance:DropConnection()
        end
    end
    if session and session.hasReport and session.isInBattle and not session.awaitsSnapshot then
        -- No frame has come for a while and those that came have all been played, yet none told the end, as after a
        -- snapshot that leaves it out: the report tells it. (The frame that tells the end may follow the report.)
        local field = Client.BattleField.Instance
        if not field then
            return
        elseif field.FramesTaken ~= session.framesAtReport or not field.HasPlayedAll then
            session.framesAtReport, session.quiet = field.FramesTaken, 0
        else
            session.quiet = session.quiet + seconds
            if session.quiet >= REPORT_QUIET_SECONDS then
                concludeFromReport(session.report)
            end
        end
        return
    elseif not (session and session.isLoggedIn and session.awaitsSnapshot) or session.awaitsKey then
        -- Until its key has come, this line has asked for nothing: the asks counted are an earlier line's.
        return
    end
    session.waited = session.waited + math.min(seconds, FRAME_COUNTED_SECONDS)
    if session.waited < SNAPSHOT_WAIT_SECONDS then
        return
    elseif session.asks < SNAPSHOT_ASKS then
        session.asks, session.waited = session.asks + 1, 0
        attend(session.setup)
    else
        -- As a lost line is: the next connection logs in and asks again.
        session.isLoggedIn, session.isRenewing = false, true
        Client.NetworkMgr.Instance:DropConnection()
    end
end

-- Whether commands of the battle can reach the server now.
function Session.isHeard(setup)
    return current ~= nil and current.setup == setup and current.isLoggedIn
end

-- The player may have asked for the next battle already, whose session goes on.
function Session.leave(setup)
    if current and current.setup == setup then
        close()
    end
end

return Session
