// The peer under comparison: one colyseus room type that relays each player's car state to the
// rest of its room, rooms of 8, like the Kayma server's state relay.
// The tester collects before it reads our memory, as it does kayma-server's (run with --expose-gc). Not on SIGUSR2,
// which colyseus takes as a restart, nor SIGUSR1, node's debugger.
process.on("SIGWINCH", () => { if (global.gc) global.gc(); });
const { Server, Room } = require("@colyseus/core");
const { WebSocketTransport } = require("@colyseus/ws-transport");

class RelayRoom extends Room {
  onCreate() {
    this.maxClients = 8;
    this.autoDispose = true;
    this.onMessage("s", (client, message) => this.broadcast("s", message, { except: client }));
    this.onMessage("c", (client, message) => this.broadcast("c", message));
  }
}

const port = Number(process.argv[2] || 2567);
const server = new Server({ transport: new WebSocketTransport(), greet: false });
server.define("relay", RelayRoom);
server.listen(port).then(() => console.log(`listening ${port}`));
process.on("SIGTERM", () => server.gracefullyShutdown().then(() => process.exit(0)));
