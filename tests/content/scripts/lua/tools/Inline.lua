result = base + 1
