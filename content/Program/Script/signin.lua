-- Signing in through the publisher SDK (on the desktop its stand-in answers): the account id once it answers.
local ULogger = CS.Vantor.ULogger
local SDK = CS.Vantor.SDK

local M = {
    state = "idle",   -- idle, signing, signed, failed
    account = "",
}

--- Asks the SDK to sign in; done(account) on success, done(nil, code) on a refusal.
function M.Start(done)
    if M.state == "signing" then
        return
    end
    M.state = "signing"
    ULogger.Info("main.lua signing in through the SDK")
    SDK.Instance:Login(function(code)
        if code ~= 1 then
            M.state = "failed"
            ULogger.Warn("main.lua the SDK refused the sign-in: code {0}", code)
            done(nil, code)
            return
        end
        M.state = "signed"
        M.account = SDK.Instance.UserId or ""
        done(M.account)
    end)
end

return M
