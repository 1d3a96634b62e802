-- The price tag that cards and buttons share.

local AFFORDABLE, TOO_DEAR = "#ffe07a", "#ff8a78"

local Price = {}

-- Without an amount the tag is hidden.
function Price.show(tag, amount, isAffordable, icon)
    tag:show(amount)
    if amount then
        tag:find("amount"):text(amount):tint(isAffordable and AFFORDABLE or TOO_DEAR)
        tag:find("icon"):sprite(icon or "icon_gold")
    end
end

return Price
