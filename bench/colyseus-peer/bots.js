// Bots for the colyseus peer: join rooms of 8, send car state at 20 Hz, chat now and then, and
// record the one-way relay latency of the states they receive (CLOCK_MONOTONIC, shared by processes).
// Prints "ready" once every bot is in, "measuring"/"done" around the measured window, then a JSON
// histogram of latencies in 0.1 ms buckets and the process's own CPU time over the window.
const { Client } = require("@colyseus/sdk");

const [port, count, holdSeconds] = process.argv.slice(2).map(Number);
const now = () => Number(process.hrtime.bigint()) / 1e6;
const buckets = new Uint32Array(20000); // 0..2000 ms
let recording = false, received = 0, inRoom = 0, failed = 0;

function record(ms) {
  if (!recording) return;
  received++;
  buckets[Math.min(buckets.length - 1, Math.max(0, Math.floor(ms * 10)))]++;
}

async function bot(i) {
  const client = new Client(`ws://127.0.0.1:${port}`);
  try {
    const room = await client.joinOrCreate("relay");
    inRoom++;
    room.onMessage("s", (m) => record(now() - m.t));
    room.onMessage("c", () => {});
    let x = 0;
    setTimeout(() => setInterval(() => {
      x += 0.05;
      room.send("s", { v: i, t: now(), p: [x, 0, 0], r: [0, 0, 0, 1], l: [1, 0, 0], a: [0, 0, 0], in: [1, 0, 0, 0, 0] });
    }, 50), Math.random() * 50);
    if (i % 8 === 0) setInterval(() => room.send("c", { from: i, text: "selam" }), 3000 + Math.random() * 4000);
  } catch (e) {
    failed++;
  }
}

(async () => {
  for (let i = 0; i < count; i++) {
    bot(i);
    if (i % 25 === 24) await new Promise((r) => setTimeout(r, 20));
  }
  const start = Date.now();
  while (inRoom + failed < count && Date.now() - start < 30000) await new Promise((r) => setTimeout(r, 50));
  console.log(`ready ${inRoom} ${failed}`);
  await new Promise((r) => setTimeout(r, 1000));
  recording = true;
  const cpu0 = process.cpuUsage();
  console.log("measuring");
  await new Promise((r) => setTimeout(r, holdSeconds * 1000));
  recording = false;
  const cpu = process.cpuUsage(cpu0);
  const cpuMs = (cpu.user + cpu.system) / 1000;
  console.log("done");
  const hist = [];
  buckets.forEach((n, b) => { if (n) hist.push([b, n]); });
  console.log(JSON.stringify({ inRoom, failed, received, cpuMs, hist }));
  // Still driving until the tester closes our input (it reads the server's memory meanwhile).
  process.stdin.on("end", () => process.exit(0));
  process.stdin.on("close", () => process.exit(0));
  process.stdin.resume();
  setTimeout(() => process.exit(0), 15000);
})();
