#!/usr/bin/env bash
# Redis, three kayma-server nodes and the players, each host in a network namespace of its own, joined through one
# vde switch: every host's link to it runs through a vde wirefilter of 15 ± 5 ms, so 30 ± 10 ms lie between any two
# hosts, and nftables drops 1 % of what each host sends. Then, phase by phase and bounded in time: the busiest node
# is killed, Redis is stalled for 5 s, a node is cut off from Redis for 10 s and healed. Each phase prints the relay
# p99 per node, the players lost, recovered and still out, the time to recover, the rooms on each node's list and how
# evenly the nodes host them.
#
#   bench/cross-host.sh            the full run (96 players)
#   bench/cross-host.sh --short    a node killed and one Redis stall (48 players), for the test suite
#   --players N                    with N players
#   --raw                          players that speak the protocol themselves and do not recover (by default they
#                                  drive the game's client library, which takes its session back or rejoins elsewhere)
#   --rejoin                       raw players whose connection drops ask the next node for their room, as a player
#                                  would by hand
#
# Needs root (network namespaces); installs vde2, nftables, iproute2, redis-server and curl where missing.
set -euo pipefail
cd "$(dirname "$0")/.."

short=0 bots=96 mode=(--library)
while [ $# -gt 0 ]; do
    case "$1" in
        --short) short=1; bots=48 ;;
        --players) bots=$2; shift ;;
        --raw) mode=() ;;
        --rejoin) mode=(--rejoin) ;;
        *) echo "cross-host: unknown option $1"; exit 2 ;;
    esac
    shift
done
[ "$(id -u)" -eq 0 ] || { echo "cross-host: needs root for the network namespaces"; exit 2; }

need=()
for pkg in vde2 nftables iproute2 redis-server curl; do dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg"); done
if [ ${#need[@]} -gt 0 ]; then
    echo "cross-host: installing ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

server=src/Kayma.Server.Host/bin/Release/net10.0/kayma-server.dll
tester=bench/Kayma.LoadTest/bin/Release/net10.0/Kayma.LoadTest.dll
if [ ! -f "$server" ] || [ ! -f "$tester" ]; then
    dotnet build bench/Kayma.LoadTest -c Release -nologo -v quiet >/dev/null
fi

# Names of this run's own, so that two runs on one machine keep apart.
tag="kx$(( $$ % 100000 ))"
run=$(mktemp -d "/tmp/kayma-cross-host.XXXXXX")
hosts=(r n1 n2 n3 b)
declare -A addr=([r]=10.77.0.1 [n1]=10.77.0.11 [n2]=10.77.0.12 [n3]=10.77.0.13 [b]=10.77.0.100)
pids=()

cleanup() {
    set +e
    exec 7>&- 2>/dev/null
    for pid in "${pids[@]}"; do kill -CONT "$pid" 2>/dev/null; kill -9 "$pid" 2>/dev/null; done
    for f in "$run"/*.pid; do [ -f "$f" ] && kill "$(cat "$f")" 2>/dev/null; done
    for h in "${hosts[@]}"; do ip netns del "$tag$h" 2>/dev/null; done
    rm -rf "$run"
}
trap cleanup EXIT
trap 'exit 1' INT TERM

# Run in a host's namespace. What runs in the background is started with ip netns exec itself, so that $! is its pid.
in_host() { local h=$1; shift; ip netns exec "$tag$h" "$@"; }

# --- the network: a hub switch, and per host a switch with its tap, plugged into the hub through a wirefilter -----
vde_switch -s "$run/hub" -d -p "$run/hub.pid" </dev/null >/dev/null
for h in "${hosts[@]}"; do
    vde_switch -s "$run/$h" -t "$tag$h" -d -p "$run/sw-$h.pid" </dev/null >/dev/null
    wirefilter -v "$run/$h:$run/hub" -d 15+5 -N --daemon --pidfile "$run/wf-$h.pid" </dev/null >/dev/null
    ip netns add "$tag$h"
    ip link set "$tag$h" netns "$tag$h"
    in_host "$h" ip link set lo up
    in_host "$h" ip addr add "${addr[$h]}/24" dev "$tag$h"
    in_host "$h" ip link set "$tag$h" up
    in_host "$h" nft -f - <<EOF
table inet kaymaloss {
    chain out {
        type filter hook output priority 0; policy accept;
        oifname "$tag$h" numgen random mod 100 < 1 drop
    }
}
EOF
done

# --- the hosts -----------------------------------------------------------------------------------------------------
ip netns exec "${tag}r" redis-server --bind "${addr[r]}" --port 6379 --save "" --appendonly no --protected-mode no >"$run/redis.log" 2>&1 &
redis_pid=$!
pids+=("$redis_pid")
for _ in $(seq 1 100); do in_host b redis-cli -h "${addr[r]}" ping >/dev/null 2>&1 && break; sleep 0.1; done

key=$(head -c 32 /dev/urandom | base64)
# All players come from the bots' one address, which stands for many players' machines: lift the per-address cap.
declare -A node_pid
nodes=() metrics=()
for n in n1 n2 n3; do
    ip netns exec "$tag$n" env KAYMA_Server__ClusterKey="$key" dotnet "$server" --port 7777 --metrics-port 7778 "--Metrics:Host=${addr[$n]}" \
        --redis "${addr[r]}:6379" --public-address "${addr[$n]}:7777" --Server:MaxConnectionsPerAddress=1000 --log-level Warning >"$run/$n.log" 2>&1 &
    node_pid[$n]=$!
    pids+=("$!")
    disown "$!" # its kill is the point: no job notice for it
    nodes+=("${addr[$n]}:7777")
    metrics+=("${addr[$n]}:7778")
done
metric() { in_host b curl -s -m 3 "http://${addr[$1]}:7778/metrics" 2>/dev/null | awk -v k="$2" '$1 == k { print $2 }'; }
# A lost SYN waits a second for its retry: the reads allow for it.
for n in n1 n2 n3; do
    up=0
    for _ in $(seq 1 300); do in_host b curl -sf -m 3 "http://${addr[$n]}:7778/health" >/dev/null 2>&1 && { up=1; break; }; sleep 0.2; done
    [ "$up" -eq 1 ] || { echo "cross-host: node $n never answered /health"; cat "$run/$n.log"; exit 1; }
done

mkfifo "$run/commands"
ip netns exec "${tag}b" dotnet "$tester" --cross-host --nodes "$(IFS=,; echo "${nodes[*]}")" --metrics "$(IFS=,; echo "${metrics[*]}")" \
    --bots "$bots" "${mode[@]}" <"$run/commands" >"$run/bots.out" 2>"$run/bots.err" &
pids+=("$!")
exec 7>"$run/commands"

kind=$([ ${#mode[@]} -gt 0 ] && echo "${mode[0]#--}" || echo raw)
echo "cross-host: Redis, 3 nodes and $bots players ($kind) in rooms of 8, 30 ± 10 ms and 1 % loss between hosts; load average $(cut -d' ' -f1-3 /proc/loadavg)"
for _ in $(seq 1 900); do grep -q '^ready' "$run/bots.out" && break; sleep 0.1; done
grep '^ready' "$run/bots.out" || { echo "cross-host: the bots never got going"; cat "$run/bots.err"; exit 1; }
cat "$run/bots.err"

# Ends the phase under way (the bots print its line) and starts the next.
phase() {
    local before
    before=$(grep -c '^phase' "$run/bots.out" || true)
    echo "phase $1" >&7
    for _ in $(seq 1 100); do [ "$(grep -c '^phase' "$run/bots.out" || true)" -gt "$before" ] && break; sleep 0.1; done
    # The newest phase line and the players it names as out, indented below it.
    awk '/^phase/ { block = $0; next } /^  [0-9]+ not driving/ { block = block "\n" $0 } END { print block }' "$run/bots.out"
}
# The node with the most players: what a lost machine costs at worst.
busiest() {
    local best="" most=-1 c
    for n in "$@"; do c=$(metric "$n" kayma_connections); c=${c:-0}; [ "$c" -gt "$most" ] && { most=$c; best=$n; }; done
    echo "$best"
}

echo "phase baseline" >&7
sleep $([ "$short" -eq 1 ] && echo 6 || echo 10)

victim=$(busiest n1 n2 n3)
what="$(metric "$victim" kayma_connections) connections, $(metric "$victim" kayma_rooms) rooms of $(metric "$victim" kayma_cluster_rooms) listed"
phase node-killed
echo "cross-host: killing $victim ($what)"
kill -9 "${node_pid[$victim]}"
sleep $([ "$short" -eq 1 ] && echo 12 || echo 20)

phase redis-stalled
echo "cross-host: stopping Redis for 5 s"
kill -STOP "$redis_pid"
sleep 5
kill -CONT "$redis_pid"
sleep $([ "$short" -eq 1 ] && echo 3 || echo 5)

if [ "$short" -eq 0 ]; then
    cut=$(for n in n1 n2 n3; do [ "$n" != "$victim" ] && echo "$n"; done | head -n 1)
    phase redis-partitioned
    echo "cross-host: cutting $cut off from Redis"
    in_host "$cut" nft -f - <<EOF
table inet kaymapartition {
    chain in { type filter hook input priority 0; policy accept; ip saddr ${addr[r]} drop; }
    chain out { type filter hook output priority 0; policy accept; ip daddr ${addr[r]} drop; }
}
EOF
    sleep 10
    in_host "$cut" nft delete table inet kaymapartition
    phase healed
    echo "cross-host: $cut reaches Redis again"
    sleep 10
fi

phase end
echo "cross-host: done; load average $(cut -d' ' -f1-3 /proc/loadavg)"
