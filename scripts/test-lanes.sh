#!/usr/bin/env bash
# Runs the built tests for ./test, leaving their results in the folder given first; further arguments go to `dotnet test`.
set -uo pipefail
results=$1
shift

run() {
    dotnet test "$@" -c Release --no-build --blame-hang-timeout 10m --blame-hang-dump-type none \
        --logger trx --results-directory "$results"
}

if [ $# -gt 0 ]; then
    run Lanes.slnx "$@"
    exit
fi

# The projects run side by side. Lanes.Client.Tests keeps the engine's state in its process, so there the tests take
# turns; the classes from R on take them in a second process beside the first, with a package folder of its own.
client=FullyQualifiedName~Lanes.Client.Tests.
first=$(printf "|$client%s" {A..Q})
second=$(printf "&${client/\~/!~}%s" {A..Q})
run Lanes.slnx --filter "${client/\~/!~}$first" &
one=$!
LANES_TEST_LANE=-2 run tests/client/Lanes.Client.Tests.csproj --filter "$client$second" &
two=$!
status=0
wait $one || status=$?
wait $two || status=$?
exit $status
