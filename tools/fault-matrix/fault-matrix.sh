#!/usr/bin/env bash
# Replays hostile content, broken disks and a second instance against the built app and prints one row a case:
# case | expected | seen | held. Everything runs on 127.0.0.1 in a scratch folder that is removed at the end.
# Usage: tools/fault-matrix/fault-matrix.sh [--no-build]    (from anywhere; needs dotnet, curl, python3 and /usr/bin/time)
set -u
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
WORK="$(mktemp -d /tmp/palimpsest-fault-matrix.XXXXXX)"
CASE_TIMEOUT="${CASE_TIMEOUT:-90}"
APP=(dotnet "$ROOT/src/Palimpsest/bin/Debug/net10.0/Palimpsest.dll")
SERVER=(dotnet "$ROOT/src/Palimpsest.ContentServer/bin/Debug/net10.0/Palimpsest.ContentServer.dll")
PIDS=()
ROWS=()

cleanup() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null; done
  wait 2>/dev/null
  if [[ -n "${KEEP:-}" ]]; then echo "Kept $WORK (app-N.log holds each run's output)" >&2; else rm -rf "$WORK"; fi
}
trap cleanup EXIT

if [[ "${1:-}" != "--no-build" ]]; then
  echo "Building the app and the content server..." >&2
  dotnet build "$ROOT/src/Palimpsest/Palimpsest.csproj" -v q -nologo >&2 || exit 1
  dotnet build "$ROOT/src/Palimpsest.ContentServer/Palimpsest.ContentServer.csproj" -v q -nologo >&2 || exit 1
fi

free_port() { python3 -c 'import socket;s=socket.socket();s.bind(("127.0.0.1",0));print(s.getsockname()[1])'; }

# row CASE EXPECTED SEEN HELD(yes|no)
row() { ROWS+=("$1|$2|$3|$4"); echo "  $1: $4" >&2; }
held() { if eval "$1"; then echo yes; else echo no; fi; }

# pack NAME: a folder with a manifest of one sphere group and one visit, small files; TITLE, SIZE and CHANGED may be set.
pack() {
  local dir="$WORK/packs/$1" title="${TITLE:-Davarod}" size="${SIZE:-0.001}" changed="${CHANGED:-1}"
  mkdir -p "$dir"
  for f in A0.jpg A0m0i0.jpg v.png v.glb; do head -c 2048 /dev/urandom > "$dir/$f"; done
  cat > "$dir/manifest.json" <<EOF
{"sphereGroups":[{"title":"A","spheres":[{"title":"S0","period":"1780","texture":"A0.jpg","size":0.001,"changed":$changed,
 "markers":[{"title":"M","name":"Titre M","images":["A0m0i0.jpg"],"x":1,"size":0.001,"changed":$changed}]}]}],
 "visits":[{"title":"$title","name":"La place","period":"1780","description":"d","image":"v.png","assetBundle":"v.glb",
 "size":$size,"changed":$changed,"markers":[${VISIT_MARKER:-}]}]}
EOF
  echo "$dir"
}

# serve PACK [ARGS...]: starts the content server, sets PORT and HOST_URL
serve() {
  local dir="$1"; shift
  PORT="$(free_port)"
  "${SERVER[@]}" --pack "$dir" --urls "http://127.0.0.1:$PORT" "$@" > "$WORK/server-$PORT.log" 2>&1 &
  PIDS+=($!); SERVER_PID=$!
  HOST_URL="http://127.0.0.1:$PORT/api/"
  for _ in $(seq 1 100); do curl -s -o /dev/null "http://127.0.0.1:$PORT/api/v1/dlcs/windows" && return 0; sleep 0.1; done
  echo "the content server did not start" >&2
}
stop_server() { kill "$SERVER_PID" 2>/dev/null; wait "$SERVER_PID" 2>/dev/null; }

# app DATA [ARGS...]: one headless run with a timeout (T seconds, or CASE_TIMEOUT); sets CODE, OUT (stdout+stderr)
app() {
  local data="$1"; shift
  OUT="$(cd "$WORK" && timeout "${T:-$CASE_TIMEOUT}" "${APP[@]}" --headless --data-dir "$data" --cache-dir "$WORK/cache" "$@" 2>&1)"
  CODE=$?
  RUNS=$((${RUNS:-0} + 1)); printf '%s\n%s\nexit %s\n' "$*" "$OUT" "$CODE" > "$WORK/app-$RUNS.log"
}

SCRIPTS="$WORK/scripts"; mkdir -p "$SCRIPTS"
cat > "$SCRIPTS/download.txt" <<'EOF'
wait-active Canvas/Loader/#2/#0 600
wait 1
click Canvas/Loader/#2/#0
wait-scene Home 600
EOF
cat > "$SCRIPTS/offer.txt" <<'EOF'
wait-active Canvas/Loader 600
wait 1
dump offer.json
EOF
cat > "$SCRIPTS/fail.txt" <<'EOF'
wait-active Canvas/Loader/#2/#0 600
wait 1
click Canvas/Loader/#2/#0
wait-active Canvas/Loader/#2/#2 600
EOF
count_files() { find "$1" -type f 2>/dev/null | wc -l; }

echo "Running the cases (each at most ${CASE_TIMEOUT}s)..." >&2

# --- content from the server ---------------------------------------------------------------------------------------
serve "$(TITLE='../../escape' pack traversal)"
app "$WORK/d-traversal" --host "$HOST_URL" --script "$SCRIPTS/download.txt"
outside=$(find "$WORK/d-traversal" -type f -not -path "*/DLCs/*" -not -path "*/logs/*" -not -name 'prefs.json*' -not -name '.lock' -not -name '*.jsonl' -not -name 'permissions.json' | wc -l)
row "traversal title" "not planned, nothing outside DLCs" "exit $CODE, $outside file(s) outside DLCs" "$(held "[[ $outside == 0 ]]")"
stop_server

LONG="$(printf 'a%.0s' $(seq 1 300))"
serve "$(TITLE="$LONG" VISIT_MARKER='{"title":"V","name":"n","images":["A0m0i0.jpg"],"x":1,"size":0.001,"changed":1}' pack longtitle)"
app "$WORK/d-long" --host "$HOST_URL" --script "$SCRIPTS/offer.txt"
# the log shows a long title cut short, so look for the refusal with the title's start
named=$(grep -c "Skipped the visit at position 0 with the unsafe title \"${LONG:0:40}" <<<"$OUT")
row "too-long title" "the offer shows, one line names the entry" "exit $CODE, $named line(s) name it$(grep -q 'Exception in' <<<"$OUT" && echo ', an exception')" "$(held "[[ $CODE == 0 && $named == 1 ]] && ! grep -q 'Exception in' <<<\"\$OUT\"")"
stop_server

# offline after a failed update, and after a corrupt local copy
# (the answer is cached by URL, so the offline runs ask the same address with its server stopped)
P1="$(pack update)"; serve "$P1"
app "$WORK/d-offline" --host "$HOST_URL" --script "$SCRIPTS/download.txt"
before=$(count_files "$WORK/d-offline/DLCs")
cp -r "$WORK/d-offline" "$WORK/d-corrupt"
CHANGED=2 pack update > /dev/null; rm "$P1/v.glb"
app "$WORK/d-offline" --host "$HOST_URL" --script "$SCRIPTS/fail.txt"
stop_server
T=20 app "$WORK/d-offline" --host "$HOST_URL" --until-scene Home
after=$(count_files "$WORK/d-offline/DLCs")
row "offline start after a failed update" "content files all still there" "$before file(s) before, $after after" "$(held "[[ $after -ge $before && $before -gt 1 ]]")"
echo "not json" > "$WORK/d-corrupt/DLCs/DLCData.json"
T=20 app "$WORK/d-corrupt" --host "$HOST_URL" --until-scene Home
after=$(count_files "$WORK/d-corrupt/DLCs")
row "corrupt local copy, offline" "content files all still there" "$before file(s) before, $after after" "$(held "[[ $after -ge $before && $before -gt 1 ]]")"

# a stream without end, and a manifest past its bound, from a small server that counts what it sent
STREAM_PORT="$(free_port)"
python3 - "$STREAM_PORT" "$WORK/sent" > /dev/null 2>&1 <<'EOF' &
import http.server, sys, json
port, sent_file = int(sys.argv[1]), sys.argv[2]
CAP = 32 * 1024 * 1024
class H(http.server.BaseHTTPRequestHandler):
    protocol_version = "HTTP/1.0"
    def log_message(self, *a): pass
    def do_GET(self):
        base = f"http://127.0.0.1:{port}/"
        if self.path.startswith("/api/"):
            entry = {"title": "Davarod", "name": "n", "period": "p", "description": "d", "image": base + "endless",
                     "assetBundle": base + "endless", "size": 0.001, "changed": 1, "markers": []}
            body = json.dumps({"data": [{"sphereGroups": [], "visits": [entry]}]}).encode()
            self.send_response(200); self.send_header("Content-Type", "application/json"); self.end_headers()
            self.wfile.write(body); return
        if self.path == "/big/api/v1/dlcs/windows" or self.path.startswith("/big/"):
            pad = "x" * (20 * 1024 * 1024)
            body = json.dumps({"data": [{"sphereGroups": [], "visits": [], "pad": pad}]}).encode()
            self.send_response(200); self.send_header("Content-Type", "application/json"); self.end_headers()
            self.wfile.write(body); return
        self.send_response(200); self.send_header("Content-Type", "application/octet-stream"); self.end_headers()
        sent = 0
        try:
            while sent < CAP:
                self.wfile.write(b"\0" * 65536); sent += 65536
        except OSError:
            pass
        open(sent_file, "w").write(str(sent))
http.server.ThreadingHTTPServer(("127.0.0.1", port), H).serve_forever()
EOF
PIDS+=($!)
sleep 1
T=30 app "$WORK/d-stream" --host "http://127.0.0.1:$STREAM_PORT/api/" --script "$SCRIPTS/fail.txt"
sleep 1; sent=$(cat "$WORK/sent" 2>/dev/null || echo 0)
row "unbounded stream (0.001 Mo declared)" "fails past 4 x size + 8 MB" "$((sent / 1048576)) MB taken before the transfer ended, exit $CODE" "$(held "[[ $sent -lt $((16 * 1048576)) ]]")"
T=20 app "$WORK/d-big" --host "http://127.0.0.1:$STREAM_PORT/big/api/" --until-scene Home
prefs=$(stat -c %s "$WORK/d-big/prefs.json" 2>/dev/null || echo 0)
answered=$(grep -c 'Request succesful' <<<"$OUT")
row "manifest over the bound (20 MB)" "a failed request, not cached" "answered: $answered, prefs.json holds $prefs bytes" "$(held "[[ $answered == 0 && $prefs -lt 1048576 ]]")"

# --- the local disk --------------------------------------------------------------------------------------------------
home_folder() { # a content folder of one visit whose picture and package are sparse files of the given sizes
  local d="$1/DLCs/Visits/Davarod"; mkdir -p "$d"
  truncate -s "$2" "$d/0.png"; truncate -s "$3" "$d/assetBundle.dlc"
  echo '{"sphereGroups":[],"visits":[{"title":"Davarod","name":"n","period":"p","description":"d","image":"/Visits/Davarod/0.png","assetBundle":"/Visits/Davarod/assetBundle.dlc","size":1,"changed":1,"markers":[]}]}' > "$1/DLCs/DLCData.json"
}
home_folder "$WORK/d-big-picture" 2200000000 1000
app "$WORK/d-big-picture" --scene Home --frames 120
row "oversized picture (2.2 GB)" "skipped with one line, Home goes on" "exit $CODE$(grep -c 'too large' <<<"$OUT" | sed 's/^/, lines: /')" "$(held "[[ $CODE == 0 ]] && grep -q 'too large' <<<\"\$OUT\" && ! grep -q 'Exception in' <<<\"\$OUT\"")"
home_folder "$WORK/d-big-package" 1000 1600000000
app "$WORK/d-big-package" --scene Home --frames 120 --file-limit 256
row "oversized package (1.5 GB)" "not read, one line, Home goes on" "exit $CODE$(grep -c 'the limit is' <<<"$OUT" | sed 's/^/, lines: /')" "$(held "[[ $CODE == 0 ]] && grep -q 'AssetBundle.*the limit is' <<<\"\$OUT\"")"

# a visit model whose nodes nest 100,000 deep: refused as a missing package, never a stack overflow
home_folder "$WORK/d-deep-model" 1000 1000
python3 - "$WORK/d-deep-model/DLCs/Visits/Davarod/assetBundle.dlc" <<'PY'
import json, struct, sys
n = 100000
nodes = [{"name": "Davarod" if i == 0 else "Node", **({"children": [i + 1]} if i + 1 < n else {})} for i in range(n)]
body = json.dumps({"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": nodes}).encode()
body += b" " * (-len(body) % 4)
open(sys.argv[1], "wb").write(struct.pack("<III", 0x46546C67, 2, 20 + len(body)) + struct.pack("<II", len(body), 0x4E4F534A) + body)
PY
app "$WORK/d-deep-model" --scene Home --frames 120
row "model nested 100,000 deep" "a missing package, Home goes on" "exit $CODE" "$(held "[[ $CODE == 0 ]] && grep -q 'Failed to load AssetBundle' <<<\"\$OUT\"")"

# sensor traces that are no regular file, or rows out of range: refused at the start with a line, never a wait or a crash
mkfifo "$WORK/trace.fifo"
T=20 app "$WORK/d-trace-fifo" --sensor-trace "$WORK/trace.fifo" --frames 5
row "sensor trace on a named pipe" "refused at once, exit 2" "exit $CODE" "$(held "[[ $CODE == 2 ]] && grep -q 'not a regular file' <<<\"\$OUT\"")"
T=20 app "$WORK/d-trace-zero" --sensor-trace /dev/zero --frames 5
row "sensor trace /dev/zero" "refused at once, exit 2" "exit $CODE" "$(held "[[ $CODE == 2 ]]")"
printf '0,0,0,0,1e300,0,0,0,0,0,0,0,0\n1,0,0,0,1,1e30,0,0,0,0,0,0,0\n' > "$WORK/trace-huge.csv"
T=20 app "$WORK/d-trace-huge" --sensor-trace "$WORK/trace-huge.csv" --frames 5
row "sensor trace with a huge rate" "refused with its line, exit 2" "exit $CODE" "$(held "[[ $CODE == 2 ]] && grep -q 'trace-huge.csv:2:' <<<\"\$OUT\"")"

echo "a file" > "$WORK/d-file"
app "$WORK/d-file" --frames 5
row "data folder that is a file" "one line, exit 2" "exit $CODE, $(wc -l <<<"$OUT") line(s)" "$(held "[[ $CODE == 2 && \$(wc -l <<<\"\$OUT\") == 1 ]]")"

serve "$(pack dlcsfile)"
mkdir -p "$WORK/d-dlcs"; echo "a file" > "$WORK/d-dlcs/DLCs"
cat > "$SCRIPTS/dlcs.txt" <<'EOF'
wait-text Canvas/Loader/Message "Les contenus n'ont pas pu être enregistrés : le disque est plein ou protégé en écriture. Libérez de la place, puis réessayez." 600
expect-active Canvas/Loader/#2/#1 true
EOF
app "$WORK/d-dlcs" --host "$HOST_URL" --script "$SCRIPTS/dlcs.txt"
row "\"DLCs\" that is a file" "a message and a way on" "exit $CODE" "$(held "[[ $CODE == 0 ]]")"
stop_server

mkdir -p "$WORK/d-record"
echo '{"serializedStore":"{\"unlocked\":5,\"immersionPromptSeen\":true}"}' > "$WORK/d-record/prefs.json"
app "$WORK/d-record" --scene Home --frames 30
row "unreadable record field" "kept as prefs.json.1.bad, the rest read" "exit $CODE, $(ls "$WORK/d-record" | grep -c '\.bad$') kept cop(ies)" "$(held "[[ $CODE == 0 && -f '$WORK/d-record/prefs.json.1.bad' ]]")"

mkdir -p "$WORK/d-twice"
(cd "$WORK" && exec "${APP[@]}" --headless --data-dir "$WORK/d-twice" --cache-dir "$WORK/cache" --scene Home --frames 100000000 > "$WORK/first.log" 2>&1) &
FIRST=$!; PIDS+=($FIRST)
for _ in $(seq 1 300); do grep -q 'Scene loaded' "$WORK/first.log" 2>/dev/null && break; sleep 0.1; done
app "$WORK/d-twice" --scene Home --frames 5
kill "$FIRST" 2>/dev/null
row "second instance" "says so, exit 3" "exit $CODE" "$(held "[[ $CODE == 3 ]] && grep -q 'already running' <<<\"\$OUT\"")"

# --- the content server ----------------------------------------------------------------------------------------------
P="$(pack server)"; echo "secret outside the pack" > "$WORK/outside.txt"; ln -s "$WORK/outside.txt" "$P/link.jpg"
serve "$P"
status=$(curl -s -o "$WORK/body" -w '%{http_code}' "http://127.0.0.1:$PORT/files/link.jpg")
leaked=$(grep -c secret "$WORK/body" 2>/dev/null || true)
row "symlink out of the pack" "not served" "HTTP $status$([[ $leaked -gt 0 ]] && echo ', the target served')" "$(held "[[ $leaked == 0 && $status != 200 ]]")"
status=$(curl -s -o "$WORK/body" -w '%{http_code}' -H 'Host: evil.example' "http://127.0.0.1:$PORT/api/v1/dlcs/windows")
evil=$(grep -c evil.example "$WORK/body" 2>/dev/null || true)
row "forged Host header" "refused (400), no link to it" "HTTP $status" "$(held "[[ $status == 400 && $evil == 0 ]]")"
get_len=$(curl -s -o /dev/null -w '%{size_download}' "http://127.0.0.1:$PORT/api/v1/dlcs/windows")
head_out=$(curl -s -I "http://127.0.0.1:$PORT/api/v1/dlcs/windows")
head_status=$(head -1 <<<"$head_out" | awk '{print $2}')
head_len=$(grep -i '^content-length:' <<<"$head_out" | tr -dc '0-9')
row "HEAD on the manifest" "like GET, no body" "HTTP $head_status, length ${head_len:-none} (GET: $get_len)" "$(held "[[ $head_status == 200 && '$head_len' == '$get_len' ]]")"
read -r rstatus rsize < <(curl -s -o /dev/null -w '%{http_code} %{size_download}\n' -H 'Range: items=0-10' "http://127.0.0.1:$PORT/files/A0.jpg")
row "Range in another unit" "200 with the whole file" "HTTP $rstatus, $rsize bytes" "$(held "[[ $rstatus == 200 && $rsize == 2048 ]]")"
stop_server

serve "$(SIZE=1e400 pack infinity)"
app "$WORK/d-inf" --host "$HOST_URL" --script "$SCRIPTS/offer.txt"
offer=$(grep -o 'De nouveaux contenus sont disponibles[^"]*' "$WORK/offer.json" 2>/dev/null | head -1)
row "size Infinity" "counts as 0, with a line" "${offer:-no offer}" "$(held "[[ -n \"\$offer\" ]] && ! grep -qi 'infinity\|∞' <<<\"\$offer\"")"
stop_server

# a method in other letter case is not GET: 501, never a 500
P2="$(pack methods)"; serve "$P2"
mstatus=$(curl -s -o /dev/null -w '%{http_code}' -X HEaD "http://127.0.0.1:$PORT/api/v1/dlcs/windows")
row "request method HEaD" "501, not a 500" "HTTP $mstatus" "$(held "[[ $mstatus == 501 ]]")"
# the pack's manifest.json rewritten with a key given twice: refused at reload, the last good manifest still served
echo '{"sphereGroups":[],"visits":[],"visits":[]}' > "$P2/manifest.json"
kill -HUP "$SERVER_PID"; sleep 2
body=$(curl -s "http://127.0.0.1:$PORT/api/v1/dlcs/windows")
row "pack manifest with a key twice" "refused, the last good one served" "$(grep -q Davarod <<<"$body" && echo 'the last good manifest' || echo "${body:0:60}")" "$(held "grep -q Davarod <<<\"\$body\"")"
stop_server

# --- sizes without a bound ------------------------------------------------------------------------------------------
# peak_app DATA [ARGS...]: app, with PEAK set to the run's peak resident size in MB
peak_app() {
  local data="$1"; shift
  OUT="$(cd "$WORK" && /usr/bin/time -f 'peak-kb %M' -o "$WORK/peak" timeout "${T:-$CASE_TIMEOUT}" "${APP[@]}" --headless --data-dir "$data" --cache-dir "$WORK/cache" "$@" 2>&1)"
  CODE=$?
  PEAK=$(( $(awk '/peak-kb/ {print $2}' "$WORK/peak") / 1024 ))
  RUNS=$((${RUNS:-0} + 1)); printf '%s\n%s\nexit %s, peak %s MB\n' "$*" "$OUT" "$CODE" "$PEAK" > "$WORK/app-$RUNS.log"
}
# many DATA: a content folder of 100,000 markers (six groups of 167 spheres of 100, each with two pictures), one visit
# with 100,000 markers on a model of 100 marker points, and 100,000 more visits; the record chooses group A
many() {
  python3 - "$1" <<'PY'
import json, os, struct, sys, zlib
data = sys.argv[1]; dlcs = os.path.join(data, "DLCs"); os.makedirs(dlcs, exist_ok=True)
w, h = 512, 384
raw = b"".join(b"\0" + bytes(c for x in range(w) for c in (x * 255 // w, y * 255 // h, 128)) for y in range(h))
chunk = lambda t, d: struct.pack(">I", len(d)) + t + d + struct.pack(">I", zlib.crc32(t + d) & 0xffffffff)
open(os.path.join(dlcs, "p.png"), "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
    + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
n = 100000
marker = lambda i: {"title": f"M{i}", "name": f"Repère {i}", "description": "Une description. " * 8, "images": ["/p.png", "/p.png"],
                    "x": 1, "y": 0.5, "z": 4, "size": 0.001, "changed": 1}
groups = [{"title": g, "spheres": [{"title": f"{g}{s}", "period": str(1700 + s), "texture": "/p.png", "size": 0.001, "changed": 1,
           "markers": [marker(m) for m in range(100)]} for s in range(167)]} for g in "ABCDEF"]
# the model has 100 marker points, the most a visit shows, in a row across the square; the first stands apart, to be clicked
nodes = [{"name": "Davarod", "children": list(range(1, 101))}] + [{"name": "Marker", "translation": [-80 if i == 0 else i - 50, 0, 0]} for i in range(100)]
body = json.dumps({"asset": {"version": "2.0"}, "scene": 0, "scenes": [{"nodes": [0]}], "nodes": nodes}).encode()
body += b" " * (-len(body) % 4)
open(os.path.join(dlcs, "v.glb"), "wb").write(struct.pack("<III", 0x46546C67, 2, 20 + len(body)) + struct.pack("<II", len(body), 0x4E4F534A) + body)
visit = lambda t, k: {"title": t, "name": "La place", "period": "1780", "description": "d", "image": "/p.png", "assetBundle": "/v.glb",
                      "size": 0.001, "changed": 1, "markers": [marker(i) for i in range(k)]}
visits = [visit("Davarod", n)] + [visit(f"V{v}", 1) for v in range(n)]
json.dump({"sphereGroups": groups, "visits": visits}, open(os.path.join(dlcs, "DLCData.json"), "w"), ensure_ascii=False)
record = json.dumps({"sphereGroupID": "A", "unlocked": {"keys": list("ABCDEF"), "values": [True] * 6}}, separators=(",", ":"))
json.dump({"serializedStore": record}, open(os.path.join(data, "prefs.json"), "w"))
PY
}
many "$WORK/d-many"
cp -r "$WORK/d-many" "$WORK/d-many-visit"
T=120 peak_app "$WORK/d-many" --scene Spheres --frames 120
row "100,000 markers, Spheres" "16 spheres, one line, under 1 GB" "exit $CODE, $PEAK MB, $(grep -c 'only the first 16 are shown' <<<"$OUT") line(s)" "$(held "[[ $CODE == 0 && $PEAK -lt 1024 ]] && grep -q 'only the first 16 are shown' <<<\"\$OUT\"")"
cat > "$SCRIPTS/many-visit.txt" <<'EOF'
wait-scene Home 60
wait 1
click "Canvas/Infos Container/CarouselInfos0/Buttons/See"
wait-scene Visit 60
wait 1
click "Visit/Davarod(Clone)/#0/VisitMarker(Clone)"
wait 0.6
expect-active "Canvas/Sidebar Container/Sidebar0" true
expect-text "Canvas/Sidebar Container/Sidebar0/Scroll View/Viewport/Content/Title" "Repère 0"
EOF
T=180 peak_app "$WORK/d-many-visit" --scene Home --script "$SCRIPTS/many-visit.txt"
row "100,000 visits, and a visit of 100,000 markers" "Home and Visit open, a panel opens, under 1 GB" "exit $CODE, $PEAK MB" "$(held "[[ $CODE == 0 && $PEAK -lt 1024 ]]")"

# a 161-byte JPEG whose header claims 7,952 x 55,551 pixels as a visit's picture: no picture, Home goes on, little memory
home_folder "$WORK/d-claiming-jpeg" 1000 1000
sed -i 's#/Visits/Davarod/0.png#/Visits/Davarod/0.jpg#' "$WORK/d-claiming-jpeg/DLCs/DLCData.json"
python3 - "$WORK/d-claiming-jpeg/DLCs/Visits/Davarod/0.jpg" <<'PY'
import base64, struct, sys
jpeg = bytearray(base64.b64decode("/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDABALDA4MChAODQ4SERATGCgaGBYWGDEjJR0oOjM9PDkzODdASFxOQERXRTc4UG1RV19iZ2hnPk1xeXBkeFxlZ2P/wAALCAAQABABAREA/8QAFQABAQAAAAAAAAAAAAAAAAAAAAH/xAAUEAEAAAAAAAAAAAAAAAAAAAAA/9oACAEBAAA/AIA//9k="))
sof = next(i for i in range(2, len(jpeg) - 10) if jpeg[i] == 0xFF and jpeg[i + 1] in (0xC0, 0xC2))
jpeg[sof + 5:sof + 9] = struct.pack(">HH", 55551, 7952)  # the frame header holds the height, then the width
open(sys.argv[1], "wb").write(jpeg)
PY
T=60 peak_app "$WORK/d-claiming-jpeg" --scene Home --frames 120
row "JPEG claiming 7,952 × 55,551 pixels" "no picture, Home goes on, under 1 GB" "exit $CODE, $PEAK MB" "$(held "[[ $CODE == 0 && $PEAK -lt 1024 ]] && ! grep -q 'Exception in' <<<\"\$OUT\"")"

# a valid preferences file of 100 MB: set aside unread, with one line, the record starting afresh
mkdir -p "$WORK/d-big-prefs"
python3 - "$WORK/d-big-prefs/prefs.json" <<'PY'
import json, sys
record = json.dumps({"sphereGroupID": "A", "APICache": {"keys": ["k"], "values": ["x" * 100_000_000]}}, separators=(",", ":"))
json.dump({"serializedStore": record}, open(sys.argv[1], "w"), separators=(",", ":"))
PY
before=$(sha256sum < "$WORK/d-big-prefs/prefs.json")
T=60 peak_app "$WORK/d-big-prefs" --scene Home --frames 30
kept=$(sha256sum < "$WORK/d-big-prefs/prefs.json.1.bad" 2>/dev/null)
row "prefs.json of 100 MB" "kept as prefs.json.1.bad, one line, under 512 MB" "exit $CODE, $PEAK MB, $([[ "$kept" == "$before" ]] && echo 'kept whole' || echo 'not kept')" "$(held "[[ $CODE == 0 && $PEAK -lt 512 && '$kept' == '$before' ]] && grep -q 'more than the 67108864' <<<\"\$OUT\"")"

# --- the table -------------------------------------------------------------------------------------------------------
printf '\n| %s | %s | %s | %s |\n|---|---|---|---|\n' case expected seen held
for r in "${ROWS[@]}"; do IFS='|' read -r c e s h <<<"$r"; printf '| %s | %s | %s | %s |\n' "$c" "$e" "$s" "$h"; done
