local Counter = { total = 0 }

function Counter.Add(amount)
    Counter.total = Counter.total + amount
end

return Counter
